using Popsmith.Platform.Physics;
using Popsmith.Platform.Scenes;

/// <summary>
/// A trigger volume that hides whatever enters it, plastic or not. A hidden object leaves the physics world
/// without a leave notification, so it stays hidden until something activates it again (a box's next set-up).
/// </summary>
public sealed class PlasticClearer : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => other.GameObject.SetActive(false);

    protected override void OnTriggerExit(Collider other) => other.GameObject.SetActive(true);
}
