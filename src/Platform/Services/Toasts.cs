namespace Spindle.Platform.Services;

/// <summary>A notice for the player: the id of its text in the string table, and what it is about (shown as it is), if anything.</summary>
public readonly record struct Toast(string TextId, string? Detail = null);

/// <summary>
/// Short notices for the player (what a share, a link or a mail did), posted from any thread and shown by the UI in
/// the order posted, which translates their texts. Only the latest <see cref="Kept"/> wait; older ones are dropped.
/// </summary>
public sealed class Toasts
{
    public const int Kept = 4;
    private readonly Queue<Toast> _waiting = new();

    public void Post(Toast toast)
    {
        lock (_waiting)
        {
            _waiting.Enqueue(toast);
            while (_waiting.Count > Kept) _waiting.Dequeue();
        }
    }

    public bool TryTake(out Toast toast)
    {
        lock (_waiting) return _waiting.TryDequeue(out toast);
    }
}
