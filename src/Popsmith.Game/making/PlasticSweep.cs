using System.Numerics;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

/// <summary>
/// A volume that sends away the plastic entering it over a short moment instead of at once: each piece
/// shrinks to nothing and is then switched off at its full size again, ready for the box's next set-up. The
/// pieces still in the cups when the press shuts leave this way; those under the shut lid go unseen.
/// </summary>
public sealed class PlasticSweep : Behaviour
{
    private const int MostPieces = 128;

    private float _duration = 0.45f;

    [NonSerialized]
    private readonly Transform[] _leaving = new Transform[MostPieces];

    [NonSerialized]
    private readonly Vector3[] _sizes = new Vector3[MostPieces];

    [NonSerialized]
    private readonly float[] _ages = new float[MostPieces];

    [NonSerialized]
    private int _count;

    /// <summary>Pieces on their way out right now.</summary>
    public int Leaving => _count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Plastic>() is null)
        {
            other.GameObject.SetActive(false);
            return;
        }

        var piece = other.Transform;
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_leaving[i], piece))
            {
                return;
            }
        }

        if (_count == MostPieces)
        {
            piece.GameObject.SetActive(false);
            return;
        }

        _leaving[_count] = piece;
        _sizes[_count] = piece.LocalScale;
        _ages[_count] = 0f;
        _count++;
    }

    protected override void Update()
    {
        var dt = Popsmith.Platform.Timing.Time.DeltaTime;
        for (var i = _count - 1; i >= 0; i--)
        {
            _ages[i] += dt;
            var piece = _leaving[i];
            if (_ages[i] >= _duration || !piece.GameObject.ActiveInHierarchy)
            {
                piece.GameObject.SetActive(false);
                piece.LocalScale = _sizes[i];
                _count--;
                _leaving[i] = _leaving[_count];
                _sizes[i] = _sizes[_count];
                _ages[i] = _ages[_count];
                _leaving[_count] = null!;
                continue;
            }

            var left = 1f - (_ages[i] / _duration);
            piece.LocalScale = _sizes[i] * (left * left);
        }
    }

    /// <summary>A sweep cut short (the volume switched off) still leaves every piece switched off at full size.</summary>
    protected override void OnDisable()
    {
        for (var i = 0; i < _count; i++)
        {
            _leaving[i].GameObject.SetActive(false);
            _leaving[i].LocalScale = _sizes[i];
            _leaving[i] = null!;
        }

        _count = 0;
    }
}
