using System.Reflection;

namespace Meridian.Game;

/// <summary>
/// The game's version, as stamped into the assemblies at build time from <c>Directory.Build.props</c>:
/// the number (such as 1.0.0) and, when the build came from a git checkout, the commit it was built from.
/// </summary>
public sealed record GameVersion(string Number, string? Commit)
{
    /// <summary>The version of this build.</summary>
    public static GameVersion Current { get; } =
        Parse(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>Reads an informational version, "1.0.0" or "1.0.0+9a0af96ec4de…", keeping seven digits of the commit.</summary>
    public static GameVersion Parse(string? informational)
    {
        string text = string.IsNullOrWhiteSpace(informational) ? "0.0.0" : informational.Trim();
        int plus = text.IndexOf('+');
        if (plus < 0)
            return new GameVersion(text, null);
        string number = plus == 0 ? "0.0.0" : text[..plus];
        string commit = text[(plus + 1)..];
        return new GameVersion(number, commit.Length == 0 ? null : commit[..Math.Min(7, commit.Length)]);
    }

    /// <summary>"Meridian 1.0.0 (9a0af96)": for --version and the log.</summary>
    public override string ToString() => Commit == null ? $"Meridian {Number}" : $"Meridian {Number} ({Commit})";
}
