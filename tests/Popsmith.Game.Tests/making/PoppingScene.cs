using System.Numerics;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// The popping stage built in code over the game flow: a camera at (0, 0, -10) looking along +Z with a
/// physics ray caster, the progress bar, and toys made from a template whose bubbles sit in the XY plane.
/// Pops are heard through a counting audio output.
/// </summary>
internal sealed class PoppingScene : IDisposable
{
    private readonly TestDataFolder _folder = new();

    public PoppingScene()
    {
        Window_Menu._soundValue = true;
        Haptics.ClearRecorded();
        Flow = new FlowScene(Catalogues.Catalogue(Catalogues.Levels("L", 2), Catalogues.Levels("P", 1)));
        AudioOutput.Backend = Audio;

        var eye = new GameObject("Level camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = eye.AddComponent<Camera>();
        eye.AddComponent<PhysicsRaycaster>();
        Bar = ProgressBar.Make();

        // The flow's first set-up runs here; a toy made before it would be cleared by it.
        Host.Step();
        Host.Input.MoveTo(0f, 0f);
        Host.Step();
    }

    public FlowScene Flow { get; }

    public Platform.Hosting.HeadlessHost Host => Flow.Host;

    public Camera Camera { get; }

    public ProgressBar Bar { get; }

    public CountingAudio Audio { get; } = new();

    /// <summary>The material the last toy's bubbles share in its template; its picture is drawn at half scale.</summary>
    public Material BubbleMaterial { get; private set; } = null!;

    /// <summary>Whether the next toy carries the game's touch rule (bubbles deaf until the player acts) and its tally.</summary>
    public bool WithTouch { get; set; }

    /// <summary>The picture the next toy's bubbles wear (none draws them white).</summary>
    public TextureSource? Picture { get; set; }

    /// <summary>A toy at the origin with a bubble at each local (x, y), every bulge at the given weight.</summary>
    public PopIt MakeToy(float weight, params Vector2[] bubbles) => CopyOf(ToyTemplate(weight, bubbles));

    /// <summary>A copy of a toy template under the level, its colliders in the physics world.</summary>
    public PopIt CopyOf(GameObject template)
    {
        var toy = GameObject.Instantiate(template, Flow.Levels.Transform).GetComponent<PopIt>()!;

        // Colliders take their place in the physics world at its next step.
        Host.Step();
        return toy;
    }

    /// <summary>The template <see cref="MakeToy"/> copies.</summary>
    public GameObject ToyTemplate(float weight, params Vector2[] bubbles)
    {
        var template = GameObject.CreateDetached("Toy");
        var material = new Material(Material.UnlitShader, "Bubbles") { BaseMapScale = new Vector2(0.5f, 0.5f), BaseMap = Picture };
        BubbleMaterial = material;
        var mesh = MeshGenerator.Hemisphere(0.5f);
        for (var i = 0; i < bubbles.Length; i++)
        {
            var bubble = GameObject.CreateDetached("Bubble " + i);
            bubble.Transform.SetParent(template.Transform, false);
            bubble.Transform.LocalPosition = new Vector3(bubbles[i], 0f);
            var renderer = bubble.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterial = material;
            renderer.SetBlendShapeWeight(0, weight);
            bubble.AddComponent<SphereCollider>().Radius = 0.5f;
            var sound = bubble.AddComponent<AudioSource>();
            sound.Clip = AudioClip.Silence("pop", 0.1f);
            sound.PlayOnAwake = false;
            bubble.AddComponent<MembraneController>();

            var burst = GameObject.CreateDetached("Burst");
            burst.Transform.SetParent(bubble.Transform, false);
            burst.AddComponent<ParticleSystem>().Looping = false;
        }

        template.AddComponent<PopIt>();
        if (WithTouch)
        {
            template.AddComponent<PopItTouch>();
            template.AddComponent<PopItTally>();
        }

        return template;
    }

    public static MembraneController[] Bubbles(PopIt toy) => [.. toy.GameObject.GetComponentsInChildren<MembraneController>()];

    /// <summary>Moves the pointer onto the bubble's centre and lets one frame deliver it.</summary>
    public void PointAt(MembraneController bubble)
    {
        var screen = Camera.WorldToScreenPoint(bubble.Transform.Position);
        Host.Input.MoveTo(screen.X, screen.Y);
        Host.Step();
    }

    public Vector2 ScreenPointOf(MembraneController bubble)
    {
        var screen = Camera.WorldToScreenPoint(bubble.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    public void PointAway()
    {
        Host.Input.MoveTo(0f, 0f);
        Host.Step();
    }

    public void Dispose()
    {
        Flow.Dispose();
        _folder.Dispose();
        Window_Menu._soundValue = true;
    }

    internal sealed class CountingAudio : IAudioBackend
    {
        public int Plays { get; private set; }

        public void Play(AudioSource source) => Plays++;

        public void Stop(AudioSource source)
        {
        }

        public void Update(AudioSource source)
        {
        }
    }
}
