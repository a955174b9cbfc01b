using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Base of everything a camera draws. A renderer draws with its shared material, overridden value by value
/// by its property block; <see cref="Material"/> gives it a private copy of the material on first access.
/// While enabled on an active object it is listed in the engine's <see cref="RenderRegistry"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _sharedMaterial;

    [NonSerialized]
    private bool _ownsMaterial;

    [NonSerialized]
    private MaterialPropertyBlock? _block;

    [NonSerialized]
    private int _registrySlot = -1;

    // What a renderer of a reused copy made for itself last time, taken up again instead of new ones.
    [NonSerialized]
    [KeptThroughReuse]
    private Material? _spareMaterial;

    [NonSerialized]
    [KeptThroughReuse]
    private MaterialPropertyBlock? _spareBlock;

    /// <summary>The material as authored, shared with every renderer that uses the same asset.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access, then kept.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _sharedMaterial is null)
            {
                _sharedMaterial = OwnCopyOf(_sharedMaterial);
                _ownsMaterial = true;
            }

            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = value is not null;
        }
    }

    /// <summary>True once <see cref="Material"/> has made (or been given) a material of this renderer's own.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>The overrides as set; null when none. Renderers read it, callers use <see cref="SetPropertyBlock"/>.</summary>
    public MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>True while this renderer is enabled on an active object in the scene.</summary>
    public bool IsVisible => _registrySlot >= 0;

    /// <summary>Its own material and its block, cleared, wait for the reset renderer to ask for them again.</summary>
    internal override void BeforeReuse()
    {
        if (_ownsMaterial && _sharedMaterial is not null)
        {
            _spareMaterial = _sharedMaterial;
        }

        if (_block is not null)
        {
            _block.Clear();
            _spareBlock = _block;
        }
    }

    internal int RegistrySlot
    {
        get => _registrySlot;
        set => _registrySlot = value;
    }

    /// <summary>
    /// Makes the storage for overrides now, still empty: a renderer whose block is first set in the middle of
    /// play (a bubble turning grey as it pops) then allocates nothing at that moment.
    /// </summary>
    public void ReservePropertyBlock() => _block ??= TakeBlock();

    /// <summary>Replaces the overrides with a copy of the block's values; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }

        _block ??= TakeBlock();
        _block.CopyFrom(block);
    }

    private Material OwnCopyOf(Material? shared)
    {
        if (_spareMaterial is not { } spare || shared is null)
        {
            return shared is null ? new Material() : new Material(shared);
        }

        _spareMaterial = null;
        spare.CopyFrom(shared);
        return spare;
    }

    private MaterialPropertyBlock TakeBlock()
    {
        var block = _spareBlock ?? new MaterialPropertyBlock();
        _spareBlock = null;
        return block;
    }

    /// <summary>Copies the current overrides into the given block (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        if (_block is not null)
        {
            destination.CopyFrom(_block);
        }
    }

    /// <summary>"_BaseColor" as drawn: the block's colour if it has one, else the material's.</summary>
    public Color ResolveBaseColor() =>
        _block is { HasBaseColor: true } ? _block.BaseColor : _sharedMaterial?.BaseColor ?? Color.White;

    /// <summary>"_BaseMap" as drawn: the texture whose pixels are sampled (the source of a region).</summary>
    public TextureSource? ResolveBaseMap()
    {
        var map = AuthoredBaseMap;
        return map is TextureRegion region ? region.Source : map;
    }

    /// <summary>
    /// "_BaseMap_ST" as drawn: scale (x, y), offset (z, w), over the texture <see cref="ResolveBaseMap"/> gives,
    /// a region's rectangle folded in.
    /// </summary>
    public Vector4 ResolveBaseMapST()
    {
        var st = _block is { HasBaseMapST: true } ? _block.BaseMapST : _sharedMaterial?.BaseMapST ?? new Vector4(1f, 1f, 0f, 0f);
        return AuthoredBaseMap is TextureRegion region ? region.Fold(st) : st;
    }

    private TextureSource? AuthoredBaseMap => _block is { HasBaseMap: true } ? _block.BaseMap : _sharedMaterial?.BaseMap;

    public BlendMode ResolveBlend() => _sharedMaterial?.Blend ?? BlendMode.Opaque;

    public bool ResolveUnlit() => _sharedMaterial?.IsUnlit ?? false;

    /// <summary>The object's layer, tested against a camera's culling mask.</summary>
    public int Layer => GameObject.Layer;

    public Matrix4x4 LocalToWorldMatrix => Transform.LocalToWorldMatrix;

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Current.GetSystem<RenderRegistry>().Add(this);
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.FindSystem<RenderRegistry>()?.Remove(this);
        base.OnDisable();
    }
}
