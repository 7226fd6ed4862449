using System.Reflection;

namespace Kerbside.Desktop;

/// <summary>The build's one version number, set in Directory.Build.props.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>What --version prints and the log starts with.</summary>
    public static string VersionLine => $"Kerbside {Version}";

    /// <summary>The first line of each run in the log file.</summary>
    public static string LogHeader =>
        $"{VersionLine} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}) started";
}
