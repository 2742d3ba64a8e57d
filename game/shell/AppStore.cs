namespace Pelloran.Game.Shell;

/// <summary>
/// Where a build of the game is distributed. Only our own direct download looks for new versions; the
/// member names go out as they stand with every usage event, so they are spelled as the server expects.
/// </summary>
public enum AppStore
{
    tamblor = 0,
    MacAppStore = 1,
    iOSAppStore = 2,
    Google = 3,
    Amazon = 4,
    WindowsStore = 5,
    Oculus = 6,
    Steam = 7,
}
