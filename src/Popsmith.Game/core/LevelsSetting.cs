using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Orbane.Core.Levels;

/// <summary>
/// What one level is made of: the mould halves, the finished toy, the colours and shapes of the boxes' plastic,
/// the control-target set and the background colour. Authored data; the game only reads it.
/// </summary>
public sealed class LevelsSetting : Asset
{
    /// <summary>The finished pop-it revealed when the press opens.</summary>
    public GameObject _popIt = null!;

    public GameObject _formTop = null!;

    public GameObject _formBottom = null!;

    /// <summary>Index of the control-target set of this level.</summary>
    public int _controllsSet = 0;

    /// <summary>One pair per colour box, in box order; its length is the number of boxes the level uses.</summary>
    public Pair[] _colors = [];

    /// <summary>The background colour of the level camera.</summary>
    public Color _baseColor = Color.Black;

    /// <summary>The colour and the shape of one box's plastic pieces.</summary>
    [Serializable]
    public sealed class Pair
    {
        public Color color = Color.White;
        public Mesh Mesh = null!;
    }
}
