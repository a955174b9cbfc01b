namespace Popsmith.Platform.Services;

/// <summary>
/// Whether the game was started for development ("--dev"): developer aids such as the debug win and lose
/// buttons exist only then. Off by default, so a player never meets them.
/// </summary>
public static class DeveloperMode
{
    public static bool Enabled
    {
        get => EngineServices.Current.Get<Switch>().On;
        set => EngineServices.Current.Get<Switch>().On = value;
    }

    private sealed class Switch
    {
        public bool On;
    }
}
