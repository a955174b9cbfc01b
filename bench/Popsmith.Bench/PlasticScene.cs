using System.Numerics;
using Orbane.Toys;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Bench;

/// <summary>
/// A busy moment of play for frame benchmarks: 300 plastic pieces of three shapes in five colours heaped in a
/// mould, and a pastel toy plate with 60 bubbles, half of them popped. Pieces share one lit material and take
/// their colour from property blocks, as the game's boxes do.
/// </summary>
internal static class PlasticScene
{
    public const int PieceCount = 300;
    public const int BubbleCount = 60;

    public static readonly Color[] PieceColors =
    [
        Color.FromBytes(255, 92, 138),
        Color.FromBytes(255, 202, 58),
        Color.FromBytes(72, 214, 160),
        Color.FromBytes(80, 160, 255),
        Color.FromBytes(178, 118, 255),
    ];

    public static readonly Color[] PastelRows =
    [
        Color.FromBytes(255, 179, 186),
        Color.FromBytes(255, 223, 186),
        Color.FromBytes(255, 255, 186),
        Color.FromBytes(186, 255, 201),
        Color.FromBytes(186, 225, 255),
        Color.FromBytes(221, 196, 255),
    ];

    public static Camera Build() => Build(PieceCount, BubbleCount);

    /// <summary>The same moment with other numbers of pieces and bubbles, for the scale curves.</summary>
    public static Camera Build(int pieceCount, int bubbleCount)
    {
        var cameraObject = new GameObject("Main camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 7.5f, -6.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.6f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromBytes(255, 226, 236);

        var random = new Random(7);
        var plastic = new Material(Material.LitShader, "Plastic");
        Mesh[] shapes =
        [
            MeshGenerator.Sphere(0.15f, 10, 6),
            MeshGenerator.Box(new Vector3(0.26f, 0.26f, 0.26f)),
            MeshGenerator.Cylinder(0.13f, 0.26f, 10),
        ];
        var block = new MeshPropertyBlocks(PieceColors);
        for (var i = 0; i < pieceCount; i++)
        {
            var piece = new GameObject("Piece " + i);
            var colour = i % PieceColors.Length;
            piece.Transform.Position = new Vector3((random.NextSingle() * 3.2f) - 1.6f, random.NextSingle() * 0.9f, (random.NextSingle() * 2.4f) - 2.6f);
            piece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() * 6.3f, random.NextSingle() * 6.3f);
            piece.AddComponent<MeshFilter>().SharedMesh = shapes[(i / PieceColors.Length) % shapes.Length];
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = plastic;
            renderer.SetPropertyBlock(block.For(colour));
        }

        var toy = new GameObject("Toy");
        toy.Transform.Position = new Vector3(0f, 0.05f, 2.2f);
        toy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        toy.AddComponent<MeshFilter>().SharedMesh = ToyMeshes.Plate(ToyShape.Square, 3.4f, 0.12f);
        toy.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.LitShader, "Toy") { BaseColor = Color.FromBytes(250, 250, 255) };

        var dome = MeshGenerator.Hemisphere(0.2f, 12, 4);
        var rowBlocks = new MeshPropertyBlocks(PastelRows);
        // Ten across for the usual toy; more bubbles pack into more, smaller columns and rows on the same plate.
        var columns = Math.Max(10, (int)MathF.Ceiling(MathF.Sqrt(bubbleCount * 1.6f)));
        var rows = Math.Max(1, (int)MathF.Ceiling(bubbleCount / (float)columns));
        var pitch = 3.1f / columns;
        for (var i = 0; i < bubbleCount; i++)
        {
            var row = i / columns;
            var bubble = new GameObject("Bubble " + i);
            bubble.Transform.SetParent(toy.Transform, false);
            bubble.Transform.LocalPosition = new Vector3(((i % columns) * pitch) - 1.4f, (row * (3f / Math.Max(rows, 6))) - 1.25f, -0.06f);
            bubble.Transform.LocalScale = new Vector3(Math.Min(1f, 10f / columns));
            var skinned = bubble.AddComponent<SkinnedMeshRenderer>();
            skinned.SharedMesh = dome;
            skinned.SharedMaterial = plastic;
            // Each bubble shows its own place in the toy's picture, as the game's do.
            rowBlocks.For(row).SetTextureOffsetScale(new Vector2((i % columns) / (float)columns, row / (float)rows), Vector2.One);
            skinned.SetPropertyBlock(rowBlocks.Last);
            skinned.SetBlendShapeWeight(0, i % 2 == 0 ? 0f : 100f);
        }

        return camera;
    }

    private sealed class MeshPropertyBlocks(Color[] colors)
    {
        private readonly MaterialPropertyBlock _block = new();

        public MaterialPropertyBlock Last => _block;

        public MaterialPropertyBlock For(int index)
        {
            _block.SetColor(ShaderProperty.BaseColor, colors[index % colors.Length]);
            return _block;
        }
    }
}
