/// <summary>
/// The menu's sound switch for one run (<see cref="Window_Menu._soundValue"/>): not saved, so every run begins
/// with sound.
/// </summary>
public sealed class MenuSound
{
    public bool On { get; set; } = true;

    /// <summary>The current run's switch.</summary>
    public static MenuSound Current => Popsmith.Platform.Services.EngineServices.Current.Get<MenuSound>();
}
