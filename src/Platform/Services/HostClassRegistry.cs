namespace Spindle.Platform.Services;

/// <summary>
/// Static calls into named host classes. The app installs a host class under its full name;
/// a call to an unknown class or method writes an error and does nothing else. A call's argument array stays the
/// caller's: a method body or an observer reads it during the call and keeps a copy if it needs one after it.
/// </summary>
public sealed class HostClassRegistry(PlatformLog log)
{
    private readonly Dictionary<string, Dictionary<string, Func<object?[], object?>>> _classes = new(StringComparer.Ordinal);

    public void Install(string className, string method, Func<object?[], object?> body)
    {
        if (!_classes.TryGetValue(className, out var methods))
            _classes[className] = methods = new(StringComparer.Ordinal);
        methods[method] = body;
    }

    /// <summary>Raised before each call that reaches an installed method (class, method, arguments); observers only read.</summary>
    public event Action<string, string, object?[]>? Calling;

    public void Install(string className, string method, Action<object?[]> body) =>
        Install(className, method, args => { body(args); return null; });

    /// <summary>Call a static host method; false (with an error line) when it is unknown or throws.</summary>
    public bool CallStatic(string className, string method, params object?[] args)
    {
        if (!_classes.TryGetValue(className, out var methods))
        {
            log.Error($"host class not found: {className}");
            return false;
        }
        if (!methods.TryGetValue(method, out var body))
        {
            log.Error($"host method not found: {className}.{method}");
            return false;
        }
        try { Calling?.Invoke(className, method, args); }
        catch (Exception) { /* an observer must not change the call */ }
        try
        {
            body(args);
            return true;
        }
        catch (Exception e)
        {
            log.Error($"host call {className}.{method} failed: {e.Message}");
            return false;
        }
    }
}
