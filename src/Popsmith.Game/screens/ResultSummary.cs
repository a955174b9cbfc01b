using System.Globalization;
using Popsmith.Platform;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

/// <summary>
/// The result screen's line about the level just played, written each time the screen comes up: how many
/// of the toy's bubbles were popped and in how long, or that the toy was never finished.
/// </summary>
public sealed class ResultSummary : Behaviour
{
    internal Canvas _canvas = null!;
    internal Text _line = null!;

    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<PopItTally>? _found;

    private static List<PopItTally> Found => _found ??= [];

    [NonSerialized]
    private bool _wasShown;

    /// <summary>The line for a tally, or for no toy at all (a level ended before its toy was made).</summary>
    public static string Describe(PopItTally? tally)
    {
        if (tally is null)
        {
            return "the toy was not finished";
        }

        if (tally.Popped >= tally.Bubbles)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{tally.Bubbles} bubbles popped in {tally.Seconds:0.0} s");
        }

        return string.Create(CultureInfo.InvariantCulture, $"{tally.Popped} of {tally.Bubbles} bubbles popped");
    }

    protected override void Update()
    {
        var shown = _canvas.Enabled;
        if (shown && !_wasShown)
        {
            Engine.Current.Scene.FindAll(Found);
            _line.Value = Describe(Found.Count > 0 ? Found[0] : null);
            Found.Clear();
        }

        _wasShown = shown;
    }
}
