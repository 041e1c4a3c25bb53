using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Qorv.advertisement;

/// <summary>
/// Masks the app keys of an advert configuration text before it is logged. The keys are found by their parsed value
/// (what a vendor's network reads as its app key from the vendor's "appid", however the JSON spells it: escapes such
/// as \u0053 or \/ included), and every string of the text that holds one is written again with the key masked.
/// A text that is not complete JSON is read as far as it goes: a vendor whose name the text never reached counts as
/// any network with keys, an app id cut off by the end of the text is masked as far as it goes, and an app id that
/// is not valid text is masked whole.
/// </summary>
internal static class AdvertLogMask
{
    private const string KeyName = "name";
    private const string KeyAppId = "appid";
    private const string Masked = "****";

    private static readonly JavaScriptEncoder Readable = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 256 };

    public static string ConfigText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var scan = Scan(bytes);
        if (scan.Keys.Count == 0 && scan.CutOff is null && !scan.BadAppId) return text;
        return Mask(bytes, scan);
    }

    private sealed class Frame
    {
        public bool IsObject;
        public string? Property;
        public string? Name;
        public string? AppId;
    }

    private sealed record ScanResult(List<string> Keys, Frame? CutOff, bool BadAppId);

    /// <summary>The app keys of the vendors, and the vendor whose "appid" the text ends in, if any.</summary>
    private static ScanResult Scan(byte[] bytes)
    {
        var keys = new List<string>();
        var stack = new Stack<Frame>();
        bool badAppId = false, complete = false;
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        stack.Push(new Frame { IsObject = reader.TokenType == JsonTokenType.StartObject });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        var done = stack.Pop();
                        AddKeys(done, keys);
                        ClearProperty(stack);
                        break;
                    case JsonTokenType.PropertyName:
                        if (stack.TryPeek(out var owner)) owner.Property = TryString(ref reader);
                        break;
                    case JsonTokenType.String:
                        if (stack.TryPeek(out var frame) && frame.IsObject)
                        {
                            if (frame.Property == KeyName) frame.Name = TryString(ref reader);
                            else if (frame.Property == KeyAppId) badAppId |= (frame.AppId = TryString(ref reader)) is null;
                        }
                        ClearProperty(stack);
                        break;
                    default:
                        ClearProperty(stack);
                        break;
                }
            }
            complete = true;
        }
        catch (JsonException)
        {
            // read as far as the text goes
        }
        Frame? cutOff = null;
        if (!complete)
        {
            foreach (var open in stack) AddKeys(open, keys);
            if (stack.TryPeek(out var last) && last.IsObject && last.Property == KeyAppId && last.AppId is null) cutOff = last;
        }
        return new ScanResult(keys, cutOff, badAppId);
    }

    private static void ClearProperty(Stack<Frame> stack)
    {
        if (stack.TryPeek(out var f)) f.Property = null;
    }

    private static void AddKeys(Frame f, List<string> keys)
    {
        if (!f.IsObject || f.AppId is null) return;
        foreach (var key in KeysOf(f.Name, f.AppId))
            if (!keys.Contains(key, StringComparer.Ordinal)) keys.Add(key);
    }

    /// <summary>The app key the vendor's network reads from the app id; for an unknown name, what any network would.</summary>
    private static IEnumerable<string> KeysOf(string? name, string appId)
    {
        IEnumerable<AdvertNetwork> networks = name is null ? AdvertNetworkList.All
            : AdvertNetworkList.Find(name) is { } n ? [n] : [];
        foreach (var network in networks)
            if (network.AppKey(appId) is { Length: > 0 } key) yield return key;
    }

    private static string? TryString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Every string token that holds a key is written again with the key masked; the rest stays byte for byte.</summary>
    private static string Mask(byte[] bytes, ScanResult scan)
    {
        var output = new MemoryStream(bytes.Length + 16);
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        int copied = 0, good = 0;
        bool afterAppId = false;
        try
        {
            while (reader.Read())
            {
                good = (int)reader.BytesConsumed;
                bool isText = reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String;
                bool appIdValue = afterAppId && reader.TokenType == JsonTokenType.String;
                afterAppId = false;
                if (!isText || reader.HasValueSequence) continue;
                var value = TryString(ref reader);
                afterAppId = reader.TokenType == JsonTokenType.PropertyName && value == KeyAppId;
                string? replacement = null;
                if (value is null)
                {
                    if (appIdValue) replacement = "\"" + Masked + "\"";
                }
                else if (MaskKeys(value, scan.Keys) is var masked && !ReferenceEquals(masked, value))
                {
                    replacement = "\"" + JsonEncodedText.Encode(masked, Readable).Value + "\"";
                }
                if (replacement is null) continue;
                int start = (int)reader.TokenStartIndex;
                output.Write(bytes, copied, start - copied);
                output.Write(Encoding.UTF8.GetBytes(replacement));
                copied = start + reader.ValueSpan.Length + 2;
            }
            good = bytes.Length;
        }
        catch (JsonException)
        {
            // the rest is not JSON: masked below as far as it can be read
        }
        output.Write(bytes, copied, Math.Max(0, good - copied));
        int from = Math.Max(copied, good);
        var tail = Encoding.UTF8.GetString(bytes, from, bytes.Length - from);
        // a torn string written again is masked already: masking its encoded text once more could break the escapes
        var torn = MaskTornString(tail, scan);
        output.Write(Encoding.UTF8.GetBytes(ReferenceEquals(torn, tail) ? MaskKeys(tail, scan.Keys) : torn));
        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static string MaskKeys(string value, List<string> keys)
    {
        var result = value;
        foreach (var key in keys)
            if (result.Contains(key, StringComparison.Ordinal))
                result = result.Replace(key, AdvertManager.MaskSecret(key), StringComparison.Ordinal);
        return result;
    }

    /// <summary>
    /// The text ends inside a string: it is read as far as it goes and written again when it holds a key (or, when it
    /// is the cut-off app id, what its network would read as the key).
    /// </summary>
    private static string MaskTornString(string tail, ScanResult scan)
    {
        int quote = tail.IndexOf('"');
        if (quote < 0) return tail;
        var torn = tail[(quote + 1)..];
        // drop an escape cut in half, then read what is left as a whole string
        for (int cut = 0; cut <= 6 && cut <= torn.Length; cut++)
        {
            string? value;
            try { value = JsonSerializer.Deserialize<string>("\"" + torn[..^cut] + "\""); }
            catch (JsonException) { continue; }
            if (value is null) return tail;
            var masked = value;
            // the cut-off key is only part of the key: masked whole
            if (scan.CutOff is { } vendor)
                foreach (var key in KeysOf(vendor.Name, value))
                    masked = masked.Replace(key, Masked, StringComparison.Ordinal);
            masked = MaskKeys(masked, scan.Keys);
            if (masked == value) masked = value;
            return ReferenceEquals(masked, value) ? tail : MaskKeys(tail[..(quote + 1)], scan.Keys) + JsonEncodedText.Encode(masked, Readable).Value;
        }
        // a cut-off app id that cannot be read at all is masked whole
        return scan.CutOff is null ? tail : MaskKeys(tail[..(quote + 1)], scan.Keys) + Masked;
    }
}
