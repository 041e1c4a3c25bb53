/*
 * Walks the command line once, left to right, and overwrites property defaults as options appear,
 * so a repeated option keeps its last value. The local functions in Parse share the loop index,
 * which lets an option consume the argument after it. The resulting Control is the base that
 * ServerControl.WithFile copies and then overrides from the control file.
 */
using System.Globalization;

namespace Spindle.ConfigServer;

/// <summary>Command-line options of the configuration server.</summary>
public sealed class ServerOptions
{
    public string DataDir { get; set; } = "config-data";
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    /// <summary>Control file read on each request (status, empty, delayMs); defaults to DataDir/control.json.</summary>
    public string? ControlFile { get; set; }
    public ServerControl Control { get; } = new();

    public const string Usage =
        "usage: ConfigServer [--data DIR] [--port N | --urls URLS] [--control FILE] [--fail-status N] [--empty] [--delay-ms N]";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException(a + " needs a value");
                // Moves the shared index onto the value, so the loop's own increment steps past
                // it; otherwise the value would be read as an option and refused as unknown.
                return args[++i];
            }
            int IntValue()
            {
                var v = Value();
                // NumberStyles.None takes digits only: "-1", "+5", " 5" and anything above
                // int.MaxValue fail here, so callers need no check for negatives.
                return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new ArgumentException(a + " needs a whole number, got \"" + v + "\"");
            }
            switch (a)
            {
                case "--data": o.DataDir = Value(); break;
                case "--urls": o.Urls = Value(); break;
                case "--port":
                    var port = IntValue();
                    if (port > 65535) throw new ArgumentException("--port out of range: " + port);
                    // Writes the same property as --urls, so whichever comes later wins.
                    o.Urls = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
                    break;
                case "--control": o.ControlFile = Value(); break;
                case "--fail-status":
                    var status = IntValue();
                    if (status < ServerControl.MinStatus || status > ServerControl.MaxStatus)
                        throw new ArgumentException($"--fail-status must be {ServerControl.MinStatus} to {ServerControl.MaxStatus}");
                    o.Control.Status = status;
                    break;
                case "--empty": o.Control.Empty = true; break;
                case "--delay-ms":
                    var delay = IntValue();
                    // Too large a delay is refused here, whereas the control file's delayMs is
                    // clamped: 700000 throws here but becomes 600000 there.
                    if (delay > ServerControl.MaxDelayMs) throw new ArgumentException($"--delay-ms must be 0 to {ServerControl.MaxDelayMs}");
                    o.Control.DelayMs = delay;
                    break;
                default: throw new ArgumentException("unknown option " + a);
            }
        }
        return o;
    }
}
