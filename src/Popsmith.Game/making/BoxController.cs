using Orbane.Core.Levels;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// One colour box: a level's colour pair paints its pieces and gives them the pair's shape; between levels the
/// box is hidden and its pieces go back to their home poses. A box the level has no colour for stays hidden.
/// </summary>
public sealed class BoxController : Behaviour, IResetable
{
    private static readonly int _albedoColorID = ShaderProperty.ToId("_BaseColor");

    /// <summary>The pieces; piece i's home pose is entry i of <see cref="_defaults"/>.</summary>
    [NotEmpty]
    internal Plastic[] _renderers = [];

    internal LocalTransformDefaults _defaults = null!;

    public void Init(LevelsSetting.Pair pair)
    {
        GameObject.SetActive(true);

        // Both blocks are copied into each renderer, so they are not kept past this call.
        var block = new MaterialPropertyBlock();
        block.SetColor(_albedoColorID, pair.color);
        var psBlock = new MaterialPropertyBlock();
        psBlock.SetColor(_albedoColorID, pair.color.WithAlpha(0.2f));

        foreach (var piece in _renderers)
        {
            piece.GameObject.SetActive(true);
            piece.SetUp(block, pair.Mesh, psBlock);
        }
    }

    /// <summary>Hides the box and puts the pieces home; they show again with the next <see cref="Init"/>.</summary>
    public void ResetObj()
    {
        GameObject.SetActive(false);
        for (var i = 0; i < _renderers.Length; i++)
        {
            var piece = _renderers[i].Transform;
            piece.LocalRotation = _defaults._defaultRot[i];
            piece.LocalPosition = _defaults._defaultPos[i];
        }
    }
}
