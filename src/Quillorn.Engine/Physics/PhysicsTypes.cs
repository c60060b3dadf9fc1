namespace Quillorn.Engine;

/// <summary>A collider shape attached to a game object. (Filled in by the physics module.)</summary>
public abstract partial class Collider2D : Component
{
}

/// <summary>What a collision callback receives. (Filled in by the physics module.)</summary>
public sealed partial class Collision2D
{
}
