namespace Qorv;

/// <summary>One configuration applied: when, which ("global" or "advert"), from where, and its changes (and how many more were not kept).</summary>
public sealed record ConfigHistoryEntry(string Time, string Kind, string Source, IReadOnlyList<ConfigChange> Changes, int More);
