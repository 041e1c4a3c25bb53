using System.Security.Cryptography;
using System.Text;

namespace Spindle.Tools.Simulate;

/// <summary>
/// What makes two runs parts of one study: the configurations' names, the sessions, the levels, the seed, the names
/// of the sandbox and player model, and a digest of the contents of the configurations, the sandbox and the model.
/// Shards merge only when all of it is the same.
/// </summary>
public sealed record StudyInfo(IReadOnlyList<string> Configurations, int Sessions, int? Levels, int Seed, string Sandbox, string Players, string Digest)
{
    public bool SameAs(StudyInfo other) =>
        Configurations.SequenceEqual(other.Configurations, StringComparer.Ordinal) && Sessions == other.Sessions &&
        Levels == other.Levels && Seed == other.Seed && Sandbox == other.Sandbox && Players == other.Players && Digest == other.Digest;

    /// <summary>SHA-256 over the files' bytes, each with its length, in the order given (null: a packaged default that is absent).</summary>
    public static string DigestOf(IEnumerable<byte[]?> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes("spindle-study 1\n"));
        foreach (var bytes in files)
        {
            hash.AppendData(BitConverter.GetBytes(bytes?.LongLength ?? -1L));
            if (bytes is not null) hash.AppendData(bytes);
        }
        return "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
