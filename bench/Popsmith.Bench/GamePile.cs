using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Bench;

/// <summary>
/// The real game headless (its content, its main scene, every behaviour of the materials stage) with extra
/// pieces of the level poured in a column over the mould: what a frame costs while a pile of that size forms.
/// The physics world runs as the scene sets it up, or as it ran before (<see cref="PileWorld"/>).
/// </summary>
internal sealed class GamePile : IDisposable
{
    private readonly HeadlessGame _game;

    /// <summary>A poured piece's tilt: about 34 degrees off flat, turned a little.</summary>
    private static readonly System.Numerics.Quaternion Tumbling = System.Numerics.Quaternion.Normalize(new(-0.2882f, -0.0305f, 0.2622f, 0.9205f));

    private GamePile(HeadlessGame game) => _game = game;

    public static GamePile Pour(int pieces, PileWorld world)
    {
        var game = HeadlessGame.Start();
        var host = game.Host;
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        if (world.SceneUnitsPerMetre is { } units)
        {
            physics.SetUnits(units, "GamePile");
        }

        if (world.ParallelFromAwakeBodies is { } parallelFrom)
        {
            physics.Parallel.FromAwakeBodies = parallelFrom;
        }

        if (world.SolverIterations is { } passes)
        {
            physics.SetSolverIterations(passes.Solver, passes.Relaxation, "GamePile");
        }

        var template = game.FindFirst("Piece", active: true, piece => piece.GetComponent<Collider>() is not null && piece.GetComponent<Rigidbody>() is not null) ?? throw new InvalidOperationException("No piece in the scene.");
        var volume = game.FindFirst("MeasureVolume", active: false) ?? throw new InvalidOperationException("No mould in the scene.");

        // The copies take the template's pose. Left as it lies in its cup (flat, since the cups' starting poses
        // were laid out four to a layer), the column is sheets of a hundred pieces edge to edge that land flat on
        // one another: a slab, not a pour. Tilted as a poured piece tumbles (the pose the curve was first taken
        // with), the column falls and heaps the way the game's pieces do.
        if (world.Pour == PilePour.Tumbling)
        {
            template.Transform.Rotation = Tumbling;
            game.Run(1);
        }

        var diameter = template.GetComponent<Collider>()!.Bounds.Size.X * 1.05f;
        var centre = volume.Transform.Position;
        const int Row = 10;
        for (var i = 0; i < pieces; i++)
        {
            var piece = GameObject.Instantiate(template, template.Transform.Parent);
            var layer = i / (Row * Row);
            var x = ((i % Row) - (Row / 2f)) * diameter;
            var z = ((i / Row % Row) - (Row / 2f)) * diameter;
            piece.Transform.Position = centre + new System.Numerics.Vector3(x + (layer % 2 * diameter * 0.3f), (layer + 2) * diameter, z);
        }

        // The column falls into the mould; the frames measured are those of the pile forming.
        game.Run(60);
        return new GamePile(game);
    }

    public void Run(int frames) => _game.Run(frames);

    public void Dispose() => _game.Dispose();
}

/// <summary>
/// How the pile's physics world is set up: null keeps the scene's own value. The scene runs the world in metres
/// with 4 solver and 2 relaxation passes, a big pile's steps on the physics engine's worker threads; before, it
/// ran in its decimetres, then in metres with the physics engine's 6 and 4, then with every step on one thread.
/// </summary>
internal readonly record struct PileWorld(string Name, float? SceneUnitsPerMetre, (int Solver, int Relaxation)? SolverIterations, int? ParallelFromAwakeBodies = null, PilePour Pour = PilePour.Tumbling)
{
    public static readonly PileWorld Decimetres = new("decimetres, 6+4 passes", 1f, (PhysicsWorld.DefaultSolverIterations, PhysicsWorld.DefaultRelaxationIterations), 0);

    public static readonly PileWorld MetresEnginePasses = new("metres, 6+4 passes", 10f, (PhysicsWorld.DefaultSolverIterations, PhysicsWorld.DefaultRelaxationIterations), 0);

    public static readonly PileWorld SceneOneThread = new("metres, 4+2, one thread", null, null, 0);

    public static readonly PileWorld Scene = new("the scene's (metres, 4+2, workers)", null, null);

    public static readonly PileWorld SceneFlatSheets = new("the scene's, flat sheets", null, null, Pour: PilePour.FlatSheets);
}

/// <summary>How the column's pieces lie: tilted as poured pieces tumble, or flat as the template lies in its cup.</summary>
internal enum PilePour
{
    Tumbling,
    FlatSheets,
}

/// <summary>The game's main scene loaded headless, as the simulator starts it, on saves of its own.</summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    private static ContentLibrary? _library;
    private readonly string _data;
    private readonly DataFolderSession _session;

    private HeadlessGame(HeadlessHost host, string data, DataFolderSession session)
    {
        Host = host;
        _data = data;
        _session = session;
    }

    public HeadlessHost Host { get; }

    public static ContentLibrary Library => _library ??= ContentStartup.Prepare(typeof(GameManager).Assembly, TextWriter.Null)
        ?? throw new InvalidOperationException("The game's content does not load; run from the repository root.");

    public static HeadlessGame Start()
    {
        var data = Directory.CreateTempSubdirectory("popsmith-bench-game-").FullName;
        DataFolder.Use(data);
        KeyValueStore.CloseShared();
        var session = DataFolderSession.Start(null);
        var library = Library;
        var host = new HeadlessHost(540, 960, 1);
        if (ContentScenes.Load(host.Engine, library, ContentScenes.MainScene).Count > 0)
        {
            throw new InvalidOperationException("The main scene does not load.");
        }

        host.StepFrames(30, FrameDelta);
        return new HeadlessGame(host, data, session);
    }

    public void Run(int frames) => Host.StepFrames(frames, FrameDelta);

    public void Dispose()
    {
        Host.Dispose();
        _session.Dispose();
        KeyValueStore.CloseShared();
        DataFolder.Use(null);
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>The first object in hierarchy order whose name starts with the prefix (and that passes the test, if given).</summary>
    public GameObject? FindFirst(string prefix, bool active, Func<GameObject, bool>? test = null)
    {
        foreach (var root in Host.Engine.Scene.Roots)
        {
            if (FindFirst(root.Transform, prefix, active, test) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindFirst(Transform node, string prefix, bool active, Func<GameObject, bool>? test)
    {
        var gameObject = node.GameObject;
        if (gameObject.Name.StartsWith(prefix, StringComparison.Ordinal) && (!active || gameObject.ActiveInHierarchy) && (test is null || test(gameObject)))
        {
            return gameObject;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (FindFirst(node.GetChild(i), prefix, active, test) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
