using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// Draws a mesh at its object's world matrix while active and enabled. Each material draws the whole
/// mesh once, in order (one material is the usual case; a second can overlay a pattern).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    public Material[] Materials = Array.Empty<Material>();

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    /// <summary>The first material, shared with every other renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value == null)
            {
                Materials = Array.Empty<Material>();
            }
            else if (Materials.Length == 0)
            {
                Materials = new[] { value };
            }
            else
            {
                Materials[0] = value;
            }
        }
    }

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds => Mesh != null
        ? Mesh.Bounds.Transformed(Transform.WorldMatrix)
        : new Bounds(Transform.Position, Transform.Position);

    /// <summary>Where the host draws it: between physics steps when its object moves in them (see <see cref="RenderWorld.DrawnMatrix"/>).</summary>
    public System.Numerics.Matrix4x4 DrawnMatrix =>
        SceneObjectOrNull?.Game is GameInstance game ? game.Rendering.DrawnMatrix(Transform) : Transform.WorldMatrix;

    /// <summary>Its drawn matrix may change from frame to frame while its transform does not.</summary>
    public bool MovesInSteps => RenderWorld.MovesInSteps(Transform);

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
