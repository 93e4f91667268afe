using System.Reflection;

namespace KunaiRun.Game;

/// <summary>The game's version, set once for every assembly of the build (Directory.Build.props).</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, for example "1.0.0" (without the build's source revision).</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
