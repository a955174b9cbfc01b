using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

/// <summary>
/// What the toy does for each pop beyond the bubble's own flip: a short squash of the whole toy, as if it
/// gave under the finger, and bursts in each bubble's own colour, read once from the press's picture where
/// the bubble sits, so that the splash matches the plastic poured there.
/// </summary>
public sealed class PopFeedback : Behaviour
{
    private float _squashDepth = 0.35f;
    private float _squashWidth = 0.045f;
    private float _squashSeconds = 0.16f;

    [NonSerialized]
    private MembraneController[] _bubbles = [];

    [NonSerialized]
    private Vector3 _restScale = Vector3.One;

    [NonSerialized]
    private Action _squash = null!;

    [NonSerialized]
    private Action<float> _setSquash = null!;

    protected override void Awake()
    {
        _restScale = Transform.LocalScale;
        _squash = Squash;
        _setSquash = SetSquash;
        _bubbles = [.. GameObject.GetComponentsInChildren<MembraneController>()];
        foreach (var bubble in _bubbles)
        {
            bubble.popped += _squash;
        }

        // The toy has placed its bubbles on the picture by now (it comes first on the object).
        ColourBursts();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        foreach (var bubble in _bubbles)
        {
            if (bubble is not null)
            {
                bubble.popped -= _squash;
            }
        }
    }

    /// <summary>Gives every bubble's burst the colour its dome shows at its centre.</summary>
    private void ColourBursts()
    {
        RenderTarget? source = null;
        RgbImage? picture = null;
        foreach (var bubble in _bubbles)
        {
            var renderer = bubble.GetComponent<Renderer>();
            var burst = bubble.GetComponentInChildren<ParticleSystem>();
            if (renderer is null || burst is null)
            {
                continue;
            }

            var tint = renderer.ResolveBaseColor();
            if (renderer.ResolveBaseMap() is RenderTarget target)
            {
                // One read of the picture for the whole toy: on the GPU each read copies the whole of it.
                if (!ReferenceEquals(target, source))
                {
                    source = target;
                    picture = target.ReadBack();
                }

                var st = renderer.ResolveBaseMapST();
                tint *= PictureColour(picture!, new Vector2((0.5f * st.X) + st.Z, (0.5f * st.Y) + st.W));
            }

            burst.StartColor = ParticleColor.Constant(tint with { A = 1f });
        }
    }

    private static Color PictureColour(RgbImage picture, Vector2 uv)
    {
        var x = Math.Clamp((int)(uv.X * picture.Width), 0, picture.Width - 1);
        var row = Math.Clamp((int)((1f - uv.Y) * picture.Height), 0, picture.Height - 1);
        var (r, g, b) = picture.GetPixel(x, row);
        return new Color(r / 255f, g / 255f, b / 255f);
    }

    private void Squash()
    {
        Tween.Kill(this);
        Tween.Value(0f, 1f, _squashSeconds, _setSquash).SetEase(Ease.Linear).SetTarget(this);
    }

    private void SetSquash(float t)
    {
        var k = MathF.Sin(MathF.PI * t);
        Transform.LocalScale = _restScale * new Vector3(1f - (_squashWidth * k), 1f - (_squashWidth * k), 1f - (_squashDepth * k));
    }
}
