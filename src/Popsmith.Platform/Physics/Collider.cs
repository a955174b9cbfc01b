using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>Base of every 3D collider. Trigger notifications name the other collider.</summary>
public abstract class Collider : Component
{
}
