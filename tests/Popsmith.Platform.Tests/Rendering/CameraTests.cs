/*
 * Checks the camera's arithmetic and its selection rules: conversion between screen, world and
 * ray, the aspect ratio, which camera counts as main, and how virtual cameras steer a real one.
 * Tests build cameras through one helper that leaves the target texture unset, so the picture is
 * the host's 540 by 960 screen and the pixel coordinates below depend on that size. Changes made
 * by a virtual camera on another object appear only after the host steps, while a lens beside its
 * camera is seen at once.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    private static Camera MakeScreenCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Main") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Each row is pixel x, pixel y and depth in front of the camera. The rows cover two opposite
    /// corners, an off-centre point and the exact centre of the 540 by 960 screen.
    /// </summary>
    public static TheoryData<float, float, float> ScreenPoints => new()
    {
        { 0f, 0f, 5f },
        { 540f, 960f, 2f },
        { 100f, 800f, 12.5f },
        { 270f, 480f, 1f },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_to_world_and_back_are_inverse(float x, float y, float depth)
    {
        // Position and rotation are both non-trivial, so a conversion that skipped the view
        // transform could not pass by luck.
        var camera = MakeScreenCamera(new Vector3(1f, 2f, -3f), new Vector3(20f, 35f, 0f));

        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(depth, back.Z, 0.001f);
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void A_ray_through_a_screen_point_passes_the_world_point_there(float x, float y, float depth)
    {
        var camera = MakeScreenCamera(new Vector3(0f, 1f, -2f), new Vector3(-10f, 0f, 0f));
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Projects the world point onto the ray. This gives a distance that GetPoint can use only
        // if Direction has unit length, so the assertion below covers that too.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);

        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        // The ray starts on the near plane, not at the camera: its origin lies NearClip ahead,
        // measured along Forward.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 1e-4f);
    }

    [Fact]
    public void The_screen_centre_looks_along_forward_and_the_top_edge_at_half_the_field_of_view()
    {
        var camera = MakeScreenCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60f;

        var centre = camera.ScreenPointToRay(new Vector2(270f, 480f)).Direction;
        var top = camera.ScreenPointToRay(new Vector2(270f, 960f)).Direction;

        Assert.True(Vector3.Distance(Vector3.UnitZ, centre) < 1e-5f);
        // The field of view is vertical and spans the full height, so the top edge at y = 960 is
        // 60 / 2 = 30 degrees above the axis.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * 180f / MathF.PI, 0.01f);
    }

    [Fact]
    public void Aspect_follows_the_picture_until_it_is_set()
    {
        var camera = MakeScreenCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(540f / 960f, camera.Aspect, 1e-6f);

        // With no aspect set, 8 / 4 = 2 replaces the screen's 0.5625. The value set below then
        // wins although the target is still attached.
        camera.TargetTexture = new RenderTarget(8, 4);
        Assert.Equal(2f, camera.Aspect, 1e-6f);

        camera.Aspect = 1.5f;
        Assert.Equal(1.5f, camera.Aspect);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        other.Depth = -5f;
        var main = MakeScreenCamera(Vector3.Zero, Vector3.Zero);

        Assert.Same(main, Camera.Main);

        // With the tagged camera disabled, the lookup falls back to an enabled camera without the
        // tag instead of returning null.
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void A_virtual_cameras_lens_drives_its_camera()
    {
        var camera = MakeScreenCamera(Vector3.Zero, Vector3.Zero);
        var lens = camera.GameObject.AddComponent<VirtualCamera>();

        lens.FieldOfView = 144f;

        Assert.Equal(144f, camera.FieldOfView);
    }

    [Fact]
    public void The_highest_virtual_camera_without_a_camera_of_its_own_drives_the_main_camera()
    {
        var camera = MakeScreenCamera(Vector3.Zero, Vector3.Zero);
        var low = new GameObject("Wide").AddComponent<VirtualCamera>();
        low.Priority = 5;
        low.FieldOfView = 90f;
        var high = new GameObject("Close").AddComponent<VirtualCamera>();
        high.Priority = 20;
        high.Transform.Position = new Vector3(0f, 2f, -4f);
        high.FieldOfView = 40f;

        // The priority is resolved during the step: 20 beats 5, and the winner hands over its
        // position as well as its field of view.
        _host.Step();
        Assert.Equal(40f, camera.FieldOfView);
        Assert.Equal(new Vector3(0f, 2f, -4f), camera.Transform.Position);

        high.Enabled = false;
        _host.Step();
        Assert.Equal(90f, camera.FieldOfView);
    }

    [Fact]
    public void A_2d_box_collider_catches_rays_inside_its_size_only()
    {
        var camera = MakeScreenCamera(Vector3.Zero, Vector3.Zero);
        var background = new GameObject("Background");
        background.Transform.SetParent(camera.Transform, false);
        background.Transform.LocalPosition = new Vector3(0f, 0f, 999f);
        var collider = background.AddComponent<BoxCollider2D>();
        // The factor turns degrees into radians. The result is the height of the view at distance
        // 999, so the collider exactly fills the picture and rays one pixel inside its corners
        // must hit.
        var height = 2f * MathF.Tan(camera.FieldOfView * 0.017453292f * 0.5f) * 999f;
        collider.Size = new Vector2(camera.Aspect * height, height);

        Assert.True(collider.Raycast(camera.ScreenPointToRay(new Vector2(1f, 1f)), out var distance));
        // A ray towards a corner is slanted, so it travels further than the 999 units straight
        // ahead.
        Assert.InRange(distance, 999f, 1400f);
        Assert.True(collider.Raycast(camera.ScreenPointToRay(new Vector2(539f, 959f)), out _));

        // Half the size leaves only the middle half of the view in each direction, so the same
        // corner ray now misses.
        collider.Size *= 0.5f;
        Assert.False(collider.Raycast(camera.ScreenPointToRay(new Vector2(1f, 1f)), out _));
    }
}
