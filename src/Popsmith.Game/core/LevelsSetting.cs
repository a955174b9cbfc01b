using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Orbane.Core.Levels;

/// <summary>
/// What one level is made of: the mould halves, the finished toy, the colours and shapes of the boxes' plastic,
/// the control-target set and the background colour. Authored data; the game only reads it.
/// </summary>
public sealed class LevelsSetting : Asset, IContentCheck
{
    /// <summary>The most colours a level may deal: the scene has five cups.</summary>
    public const int MaxColours = 5;

    /// <summary>The highest landing-point set: the scene has six, one per toy shape.</summary>
    public const int MaxControllsSet = 5;

    /// <summary>The finished pop-it revealed when the press opens.</summary>
    [Required]
    public GameObject _popIt = null!;

    [Required]
    public GameObject _formTop = null!;

    [Required]
    public GameObject _formBottom = null!;

    /// <summary>Index of the control-target set of this level.</summary>
    [Between(0, MaxControllsSet)]
    public int _controllsSet = 0;

    /// <summary>One pair per colour box, in box order; its length is the number of boxes the level uses.</summary>
    [NotEmpty]
    [MaxItems(MaxColours)]
    public Pair[] _colors = [];

    /// <summary>The background colour of the level camera.</summary>
    public Color _baseColor = Color.Black;

    /// <summary>The toy comes out of the press to be popped, so its template must be a pop-it.</summary>
    public void CheckContent(ContentCheckContext check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (_popIt is not null && _popIt.GetComponent<PopIt>() is null)
        {
            check.Report(nameof(_popIt), $"'{_popIt.Name}' is no pop-it: its root has no PopIt component");
        }
    }

    /// <summary>The colour and the shape of one box's plastic pieces.</summary>
    [Serializable]
    public sealed class Pair
    {
        public Color color = Color.White;
        [Required]
        public Mesh Mesh = null!;
    }
}
