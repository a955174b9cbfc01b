using System.Collections;
using Orbane.WindowsManager;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;
using Popsmith.Platform.UI;

/// <summary>
/// The start screen over the gameplay screen. It waits for a tap outside the interface, hides itself and
/// tells the game manager that play may start. It also carries the sound toggle.
/// </summary>
public sealed class Window_Menu : WindowBase
{
    /// <summary>Whether bubble pops sound; shared by the whole run and not saved, so every start of the app begins with sound.</summary>
    public static bool _soundValue
    {
        get => MenuSound.Current.On;
        set => MenuSound.Current.On = value;
    }

    internal bool _hideByTap = true;

    internal Toggle _sound = null!;

    // One wait at a time: a wait left over from an earlier showing would start play a second time on one tap.
    [NonSerialized]
    private Routine? _tapWait;

    // Kept so Hide removes this very handler and leaves the toggle's other listeners (scene-authored ones) alone.
    [NonSerialized]
    private Action<bool>? _changeSound;

    public override void Show()
    {
        base.Show();
        if (_hideByTap && _tapWait is not { IsRunning: true })
        {
            _tapWait = StartRoutine(WaitForTap());
        }

        _changeSound ??= ChangeSound;
        _sound.OnValueChanged.AddListener(_changeSound);
        Log.Info("[WindowSystem] Show");
    }

    public override void Hide()
    {
        base.Hide();
        Log.Info("[WindowSystem] Hide");

        // Every showing added the handler once; each of those goes, and only those.
        if (_changeSound is not null)
        {
            _sound.OnValueChanged.RemoveEveryOccurrence(_changeSound);
        }

        // Hidden by something else (a screen shown alone): the wait must not dismiss a menu no longer shown.
        StopRoutine(_tapWait);
        _tapWait = null;
    }

    public IEnumerator WaitForTap()
    {
        yield return new WaitUntil(TappedOutsideInterface);

        // Cleared before hiding, so Hide does not stop the routine that is calling it.
        _tapWait = null;
        WindowManager.Instance.Hide(Windows.Menu);
        GameManager.Instance.MenuHided();
    }

    /// <summary>True when any hit belongs to an object on the layer "UI".</summary>
    public static bool IsPointerOverUIElement(List<RaycastResult> eventSystemRaysastResults)
    {
        var uiLayer = Layers.NameToLayer("UI");
        foreach (var hit in eventSystemRaysastResults)
        {
            if (hit.GameObject is { } hitObject && hitObject.Layer == uiLayer)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every hit of the event system at the pointer's current position.</summary>
    // The hits of the last tap, kept for the next (per thread, as engines may run side by side): the list is
    // read at once and never held.
    [ThreadStatic]
    private static List<RaycastResult>? _hits;

    private static List<RaycastResult> GetEventSystemRaycastResults()
    {
        var eventSystem = EventSystem.Current;
        var eventData = new PointerEventData(eventSystem) { Position = Pointer.Position };
        var results = _hits ??= [];
        results.Clear();
        eventSystem.RaycastAll(eventData, results);
        return results;
    }

    // The interface is only ray-cast in a frame in which the pointer went down.
    private static bool TappedOutsideInterface() => Pointer.WentDown && !IsPointerOverUIElement(GetEventSystemRaycastResults());

    private void ChangeSound(bool sound) => _soundValue = sound;
}
