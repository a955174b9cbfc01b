namespace Popsmith.Platform.Hosting;

/// <summary>
/// Engine systems (the event system, physics, tweens, animators, particles, renderers) join the frame by
/// implementing the stage interfaces they need; <see cref="FrameLoop"/> calls them at their fixed place.
/// </summary>
public interface IEngineSystem
{
}

/// <summary>Frame step 2: pointer notifications, UI first, then 3D objects under the pointer.</summary>
public interface IPointerEventStage : IEngineSystem
{
    void DeliverPointerEvents();
}

/// <summary>
/// Before frame step 2 and after step 5: what the frame's code moved, added or took away reaches the world
/// that queries look in at fixed points of the frame, so what the world holds at its next step never depends on
/// which queries happened to be asked (a shadow's ray, the pointer's) or when.
/// </summary>
public interface IQuerySyncStage : IEngineSystem
{
    void SyncForQueries();
}

/// <summary>Frame step 4, once per fixed step, after the behaviours' physics-step callbacks.</summary>
public interface IFixedStepStage : IEngineSystem
{
    void FixedStep(float fixedDeltaTime);
}

/// <summary>Frame step 5, after per-frame callbacks and timed routines: tweens advance.</summary>
public interface ITweenStage : IEngineSystem
{
    void AdvanceTweens(float deltaTime);
}

/// <summary>Frame step 5, after the tweens: animators and particle systems advance.</summary>
public interface IAnimationStage : IEngineSystem
{
    void AdvanceAnimation(float deltaTime);
}

/// <summary>Frame step 7: cameras by depth, then the screen interface.</summary>
public interface IRenderStage : IEngineSystem
{
    void RenderFrame();
}

/// <summary>
/// Decides, once per frame just before step 7, whether the frame is drawn at all. A window whose picture
/// would come out the same keeps showing the last one; the frame's logic runs either way, so game time
/// never depends on what was drawn.
/// </summary>
public interface IFrameDrawGate
{
    bool ShouldDraw();
}
