using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hashing;

namespace OstrelVolley.Game.Game;

/// <summary>
/// What decides how a match plays: the compiled engine and game code and the designer data.
/// Two builds with the same identity play every replay the same; a replay names the identity
/// of the build that recorded it.
/// </summary>
public static class BuildIdentity
{
    public const int Length = 32;

    private static readonly Lock Gate = new();
    private static string? computedFor;
    private static byte[] computed = [];

    /// <summary>The identity of this code with the data under the given folder (computed once per folder).</summary>
    public static byte[] For(string dataRoot)
    {
        lock (Gate)
        {
            if (computedFor != dataRoot)
            {
                computed = Compute(dataRoot);
                computedFor = dataRoot;
            }

            return computed;
        }
    }

    public static string ToText(ReadOnlySpan<byte> identity) => Convert.ToHexStringLower(identity);

    private static byte[] Compute(string dataRoot)
    {
        var hash = new Sha256();
        hash.Append(typeof(World).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.Append(typeof(BuildIdentity).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        if (Directory.Exists(dataRoot))
        {
            var files = Directory.GetFiles(dataRoot, "*", SearchOption.AllDirectories)
                .Select(f => (Relative: Path.GetRelativePath(dataRoot, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (relative, full) in files)
            {
                hash.Append(Encoding.UTF8.GetBytes(relative));
                hash.Append(File.ReadAllBytes(full));
            }
        }

        return hash.Finish();
    }
}
