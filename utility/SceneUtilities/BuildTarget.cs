using Korvel.Engine;

namespace Korvel.Utility;

/// <summary>The platforms a build can be made for.</summary>
public enum BuildPlatform
{
    /// <summary>The desktop program: neither phone platform.</summary>
    Desktop = 0,

    /// <summary>An Android phone build.</summary>
    Android = 1,

    /// <summary>An iOS phone build.</summary>
    IOS = 2,
}

/// <summary>
/// The platform the running program was built for, per runtime: <see cref="BuildPlatform.Desktop"/> unless a
/// program or a test sets <see cref="platform"/> (to try a phone build's scene logic on the desktop).
/// </summary>
public sealed class BuildTarget : IEngineSystem
{
    /// <summary>The platform; Desktop unless set.</summary>
    public BuildPlatform platform = BuildPlatform.Desktop;

    /// <summary>The current runtime's platform; Desktop when no runtime runs.</summary>
    public static BuildPlatform current => Runtime.Current?.GetSystem<BuildTarget>().platform ?? BuildPlatform.Desktop;

    /// <summary>True in a phone build (Android or iOS).</summary>
    public static bool isPhone => current != BuildPlatform.Desktop;
}
