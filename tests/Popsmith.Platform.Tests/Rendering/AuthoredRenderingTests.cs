/*
 * Writes a scene, a render target and an audio clip as JSON, loads them into a headless engine and
 * checks that the authored values reach live components. One scene text feeds one test, which
 * takes its three objects in turn: Measure is photographed, Rig is driven through a trigger, and
 * Sparks is played. The host and the content folder belong to the test instance and are disposed
 * with it.
 */
using System.Numerics;
using Popsmith.Platform.Audio;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Tests.Content;

namespace Popsmith.Platform.Tests.Rendering;

/// <summary>The rendering and audio components as level designers write them in scene files.</summary>
public sealed class AuthoredRenderingTests : IDisposable
{
    /// <summary>
    /// The two asset paths must match the names the test writes into the content folder. The scene
    /// lists no renderer component, so a picture taken by Measure can show only its background.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Measure",
              "components": [
                { "type": "Camera", "fields": { "_fieldOfView": 30, "_backgroundColor": "#FFFFFF", "_cullingMask": 1, "_renderUnlit": true, "_targetTexture": { "asset": "targets/measure.json" } } }
              ]
            },
            {
              "name": "Rig",
              "components": [
                {
                  "type": "Animator",
                  "fields": {
                    "_defaultState": "Mixing",
                    "_states": [
                      { "Name": "Mixing", "Trigger": "Mixing", "LocalPosition": [0, 5, -5], "Duration": 0.5 },
                      { "Name": "Popping", "Trigger": "Popping", "LocalPosition": [0, 1, -3], "LocalEulerAngles": [10, 0, 0], "Duration": 1, "Ease": 1 }
                    ]
                  }
                },
                { "type": "VirtualCamera", "fields": { "_lens": { "FieldOfView": 50 }, "_priority": 3 } }
              ]
            },
            {
              "name": "Sparks",
              "components": [
                {
                  "type": "ParticleSystem",
                  "fields": {
                    "_startLifetime": 2, "_emissionRate": 0, "_burstCount": 4,
                    "_startColor": { "Mode": 2, "Gradient": { "_colorKeys": [ { "Color": "#FF0000", "Time": 0 }, { "Color": "#0000FF", "Time": 1 } ] } }
                  }
                },
                { "type": "AudioSource", "fields": { "_clip": { "asset": "sounds/pop.json" }, "_playOnAwake": false, "_pitch": 1.5, "_loop": true } }
              ]
            }
          ]
        }
        """;

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Cameras_animators_lenses_particles_and_sources_load_from_a_scene_file()
    {
        _folder.Write("scenes/main.scene.json", Scene)
            .Write("targets/measure.json", """{ "type": "RenderTarget", "width": 8, "height": 8 }""")
            .Write("sounds/pop.json", """{ "type": "AudioClip", "generator": "silence", "seconds": 0.5 }""");

        var problems = ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene);

        Assert.Empty(problems);
        // The camera is checked before the host steps: Rig's VirtualCamera has no Camera beside
        // it, and such a lens can take over the main camera during a step.
        var camera = _host.Scene.Find("Measure")!.GetComponent<Camera>()!;
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal((8, 8), (camera.TargetTexture!.Width, camera.TargetTexture.Height));
        Assert.True(camera.RenderUnlit);
        // The 8 by 8 target has 64 pixels, so the authored white must fill the whole picture.
        Assert.Equal(64, RenderFixture.Shoot(camera).CountOf(Color.White));

        var animator = _host.Scene.Find("Rig")!.GetComponent<Animator>()!;
        _host.Step(0.1f);
        animator.SetTrigger("Popping");
        // 1.2 s outlasts the Popping state's Duration of 1 s, so the position must have reached
        // its authored end, not a point on the way there.
        _host.RunSeconds(1.2f, 0.1f);
        Assert.Equal(new Vector3(0f, 1f, -3f), animator.Transform.LocalPosition);
        Assert.Equal(50f, animator.GetComponent<VirtualCamera>()!.FieldOfView);

        var sparks = _host.Scene.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        sparks.Play();
        // The emission rate is 0, so these four come from the burst alone, and Play releases them
        // without a step.
        Assert.Equal(4, sparks.ParticleCount);
        // Both gradient keys have zero green, so no blend of them can have any.
        Assert.All(sparks.Particles.ToArray(), p => Assert.Equal(0f, p.Color.G));

        var source = sparks.GetComponent<AudioSource>()!;
        Assert.False(source.IsPlaying);
        Assert.Equal(1.5f, source.Pitch);
        // Length is the clip's own 0.5 s; the source's pitch of 1.5 does not shorten it.
        Assert.Equal(0.5f, source.Clip!.Length, 1e-3f);
    }
}
