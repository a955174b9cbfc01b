using System.Numerics;
using Popsmith.Platform;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Sim;

/// <summary>
/// What the autoplay sees of the running scene, by the names in <see cref="SceneNames"/> and through the
/// platform only: objects, transforms, canvases, cameras and the event system's ray casts. It reads and
/// never changes anything.
/// </summary>
internal sealed class SceneReader
{
    private readonly List<RaycastResult> _hits = [];
    private readonly List<Collider> _colliders = [];
    private GameObject? _menu;
    private GameObject? _result;
    private PointerEventData? _probe;
    private EventSystem? _probeEvents;

    public static Engine Engine => Engine.Current;

    /// <summary>Active objects whose name starts with <paramref name="prefix"/>, in hierarchy order.</summary>
    public static void FindActive(string prefix, List<GameObject> found, Transform? under = null)
    {
        found.Clear();
        if (under is not null)
        {
            CollectActive(under, prefix, found, includeSelf: false);
            return;
        }

        var roots = Engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectActive(roots[i].Transform, prefix, found, includeSelf: true);
        }
    }

    /// <summary>The first active object whose name starts with <paramref name="prefix"/>.</summary>
    public static GameObject? FindFirstActive(string prefix)
    {
        var roots = Engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FirstActive(roots[i].Transform, prefix);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsMenuShown => IsWindowShown(SceneNames.MenuWindow, ref _menu);

    public bool IsResultShown => IsWindowShown(SceneNames.ResultWindow, ref _result);

    /// <summary>
    /// The highest piece still standing in a cup, which a tap on the cup reaches first; null once the cup is
    /// empty. Pieces are the cup's siblings, so the test is by place, in the cup's own units.
    /// </summary>
    public static GameObject? TopPieceIn(GameObject cup)
    {
        var holder = cup.Transform.Parent;
        if (holder is null)
        {
            return null;
        }

        GameObject? top = null;
        var topHeight = float.NegativeInfinity;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var piece = holder.GetChild(i).GameObject;
            if (!piece.ActiveInHierarchy || !piece.Name.StartsWith(SceneNames.PiecePrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var local = cup.Transform.InverseTransformPoint(piece.Transform.Position);
            if (IsInCup(cup, piece) && local.Y > topHeight)
            {
                topHeight = local.Y;
                top = piece;
            }
        }

        return top;
    }

    /// <summary>Whether a piece stands inside a cup's walls, by place in the cup's own units.</summary>
    public static bool IsInCup(GameObject cup, GameObject piece)
    {
        var local = cup.Transform.InverseTransformPoint(piece.Transform.Position);
        return MathF.Abs(local.X) < SceneNames.CupHalfWidth && MathF.Abs(local.Z) < SceneNames.CupHalfWidth && local.Y > -0.05f && local.Y < SceneNames.CupRimHeight;
    }

    /// <summary>The middle of a cup's front glass on the screen, where a player taps it.</summary>
    public bool TryGetFrontGlassPoint(GameObject cup, out Vector2 point)
    {
        point = default;
        var glass = cup.Transform.Find(SceneNames.FrontGlass);
        var camera = Camera.Main;
        if (glass is null || camera is null)
        {
            return false;
        }

        var screen = camera.WorldToScreenPoint(glass.Position);
        point = new Vector2(screen.X, screen.Y);
        var input = Engine.Input;
        return screen.Z > camera.NearClip
            && point.X >= 0f && point.X < input.ScreenWidth
            && point.Y >= 0f && point.Y < input.ScreenHeight;
    }

    /// <summary>
    /// Where the player would touch an object: the middle of its colliders (what taps and hovers hit), else
    /// its position, as screen pixels from the bottom-left; false when it is behind the camera or off screen.
    /// </summary>
    public bool TryGetScreenPoint(GameObject target, out Vector2 point)
    {
        point = default;
        var camera = Camera.Main;
        if (camera is null)
        {
            return false;
        }

        var screen = camera.WorldToScreenPoint(WorldCentre(target));
        point = new Vector2(screen.X, screen.Y);
        var input = Engine.Input;
        return screen.Z > camera.NearClip
            && point.X >= 0f && point.X < input.ScreenWidth
            && point.Y >= 0f && point.Y < input.ScreenHeight;
    }

    /// <summary>The middle of the result screen's active button (win or lose), and which one it is.</summary>
    public static bool TryGetResultButton(out Vector2 centre, out bool isWin)
    {
        centre = default;
        isWin = false;
        foreach (var (name, win) in ResultButtons)
        {
            var button = FindFirstActive(name);
            if (button?.GetComponent<RectTransform>() is { } rect)
            {
                centre = rect.GetScreenRect().Center;
                isWin = win;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A screen point where a tap touches neither the interface nor a cup or its plastic, searched on a grid from the lower
    /// middle of the screen outwards; preferably one over nothing at all.
    /// </summary>
    public bool TryFindFreePoint(out Vector2 point)
    {
        var input = Engine.Input;
        Vector2? fallback = null;
        foreach (var (fx, fy) in FreePointCandidates)
        {
            var candidate = new Vector2(fx * input.ScreenWidth, fy * input.ScreenHeight);
            var hits = HitsAt(candidate);
            if (TouchesInterfaceOrCup(hits))
            {
                continue;
            }

            if (hits.Count == 0)
            {
                point = candidate;
                return true;
            }

            fallback ??= candidate;
        }

        point = fallback ?? default;
        return fallback is not null;
    }

    /// <summary>A camera whose picture is the 64-pixel measuring picture of the mould.</summary>
    public static RenderTarget? FindMeasuringPicture()
    {
        var cameras = Engine.Scene.FindAll<Camera>();
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { } target && target.Width * target.Height == SceneNames.MeasuredPixels)
            {
                return target;
            }
        }

        return null;
    }

    private static readonly (string Name, bool Win)[] ResultButtons =
    [
        (SceneNames.WinButton, true),
        (SceneNames.LoseButton, false),
    ];

    private static readonly (float X, float Y)[] FreePointCandidates = BuildCandidates();

    private static (float X, float Y)[] BuildCandidates()
    {
        var points = new List<(float X, float Y)>();
        float[] rows = [0.12f, 0.2f, 0.3f, 0.5f, 0.65f, 0.8f, 0.06f, 0.9f];
        float[] columns = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f, 0.05f, 0.95f];
        foreach (var y in rows)
        {
            foreach (var x in columns)
            {
                points.Add((x, y));
            }
        }

        return [.. points];
    }

    private List<RaycastResult> HitsAt(Vector2 position)
    {
        // One probe per event system, moved to each candidate: the search looks at dozens of points.
        var events = EventSystem.Current;
        if (_probe is null || !ReferenceEquals(_probeEvents, events))
        {
            _probe = new PointerEventData(events);
            _probeEvents = events;
        }

        _probe.Position = position;
        events.RaycastAll(_probe, _hits);
        return _hits;
    }

    private static bool TouchesInterfaceOrCup(List<RaycastResult> hits)
    {
        var interfaceLayer = Layers.NameToLayer(SceneNames.InterfaceLayer);
        foreach (var hit in hits)
        {
            if (hit.GameObject is not { } hitObject)
            {
                continue;
            }

            if (hitObject.Layer == interfaceLayer || hit.IsInterface || IsCupOrPlastic(hitObject))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsCupOrPlastic(GameObject hitObject)
    {
        for (var t = hitObject.Transform; t is not null; t = t.Parent)
        {
            var name = t.GameObject.Name;
            if (name.StartsWith(SceneNames.CupPrefix, StringComparison.Ordinal) || name.StartsWith(SceneNames.PiecePrefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private Vector3 WorldCentre(GameObject target)
    {
        // The object's own colliders when it has any; a cup or bubble built of parts, the parts' colliders.
        target.GetComponents(_colliders);
        if (_colliders.Count == 0)
        {
            target.GetComponentsInChildren(_colliders);
        }

        var sum = Vector3.Zero;
        var count = 0;
        foreach (var collider in _colliders)
        {
            var bounds = collider.Bounds;
            if (collider.Enabled && bounds.Size != Vector3.Zero)
            {
                sum += bounds.Center;
                count++;
            }
        }

        _colliders.Clear();
        return count > 0 ? sum / count : target.Transform.Position;
    }

    private static bool IsWindowShown(string name, ref GameObject? window)
    {
        if (!EngineObject.IsAlive(window))
        {
            window = FindFirstActive(name);
        }

        if (window is null || !window.ActiveInHierarchy)
        {
            return false;
        }

        var canvas = window.GetComponent<Canvas>() ?? window.GetComponentInChildren<Canvas>(includeInactive: true);
        return canvas is { Enabled: true };
    }

    private static void CollectActive(Transform node, string prefix, List<GameObject> found, bool includeSelf)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed)
        {
            return;
        }

        if (includeSelf && gameObject.Name.StartsWith(prefix, StringComparison.Ordinal))
        {
            found.Add(gameObject);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectActive(node.GetChild(i), prefix, found, includeSelf: true);
        }
    }

    private static GameObject? FirstActive(Transform node, string prefix)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed)
        {
            return null;
        }

        if (gameObject.Name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return gameObject;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FirstActive(node.GetChild(i), prefix);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
