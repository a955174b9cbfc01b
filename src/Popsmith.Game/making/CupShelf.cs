using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;

/// <summary>
/// Stands the level's cups in centred rows in front of the mould: up to three side by side, four as two
/// rows of two, five as two at the back and three at the front. The cups a level shows are the first ones of
/// the list (a level's colours are dealt to them in order), so the rows follow how many are active. Each cup
/// asks for the arrangement as it is shown, before the physics of its frame runs, so its pieces never fall
/// at the old place.
/// </summary>
public sealed class CupShelf : Behaviour
{
    /// <summary>The boxes, in the order the level deals its colours to them.</summary>
    [NotEmpty]
    internal Transform[] _cups = [];

    /// <summary>Between the centres of neighbours in a row.</summary>
    internal float _spacing = 1.9f;

    /// <summary>Between the centres of the back and the front row.</summary>
    internal float _rowDepth = 1.9f;

    /// <summary>Where the single row, or the back row, stands.</summary>
    internal float _backZ = -3.2f;

    public int CupCount => _cups.Length;

    public Transform CupAt(int i) => _cups[i];

    /// <summary>How many cups the level shows: the first ones of the list, up to the first hidden one.</summary>
    public int ShownCount()
    {
        var shown = 0;
        while (shown < _cups.Length && _cups[shown].GameObject.ActiveSelf)
        {
            shown++;
        }

        return shown;
    }

    public void Arrange()
    {
        var shown = ShownCount();
        for (var i = 0; i < shown; i++)
        {
            var slot = SlotOf(i, shown);
            _cups[i].LocalPosition = new Vector3(slot.X, _cups[i].LocalPosition.Y, slot.Z);
        }
    }

    /// <summary>Where cup i of a level of <paramref name="shown"/> cups stands, as <see cref="Arrange"/> puts it.</summary>
    public Vector3 SlotOf(int i, int shown)
    {
        var back = shown <= 3 ? shown : 2;
        var inBack = i < back;
        var rowCount = inBack ? back : shown - back;
        var column = inBack ? i : i - back;
        return new Vector3((column - ((rowCount - 1) * 0.5f)) * _spacing, 0f, inBack ? _backZ : _backZ - _rowDepth);
    }
}
