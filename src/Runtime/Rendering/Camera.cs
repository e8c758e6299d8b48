using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// A view of the world from its object, looking along the object's forward (+Z) with its up (+Y).
/// Live cameras draw in ascending <see cref="Depth"/>, each into its <see cref="Viewport"/> of the
/// window or into its <see cref="TargetTexture"/> (the minimap). Only objects whose layer is in
/// <see cref="CullingMask"/> are drawn.
///
/// Matrices use System.Numerics' row-vector convention (v * M). <see cref="ViewMatrix"/> keeps our
/// handedness: view space has x right, y up and z forward (depth). <see cref="ProjectionMatrix"/> maps
/// view space to OpenGL clip space (x, y, z from -1 to 1, w = depth), so +X of the world stays on the
/// right of the screen and world front faces (see <see cref="Mesh"/>) come out clockwise on screen.
/// Screen points are pixels from the top-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Cameras draw in ascending depth; a higher one draws on top.</summary>
    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.Sky;

    public Color ClearColor = new(0.19f, 0.3f, 0.47f);

    public ViewRect Viewport = ViewRect.Full;

    /// <summary>Drawn into this texture instead of the window when set (it should be a render target).</summary>
    public Texture? TargetTexture;

    public bool Orthographic;

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize = 5f;

    /// <summary>A bit per layer (bit n = layer n); all layers by default.</summary>
    public int CullingMask = -1;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space: x right, y up, z forward from the camera.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>View space to OpenGL clip space for a viewport of this width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClipPlane;
        float f = FarClipPlane;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float scale = 1f / MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        return new Matrix4x4(
            scale / aspect, 0, 0, 0,
            0, scale, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>The pixel rectangle this camera draws into on a target of the given size.</summary>
    public (float X, float Y, float Width, float Height) PixelRect(Vector2 targetSize) =>
        (Viewport.X * targetSize.X, Viewport.Y * targetSize.Y, Viewport.Width * targetSize.X, Viewport.Height * targetSize.Y);

    /// <summary>Width over height of the camera's rectangle on a target of the given size.</summary>
    public float Aspect(Vector2 targetSize)
    {
        (_, _, float w, float h) = PixelRect(targetSize);
        return h > 0 ? w / h : 1f;
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top-left of the target, z its depth in
    /// metres in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 targetSize)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(Aspect(targetSize)));
        float w = MathF.Abs(clip.W) > 1e-9f ? clip.W : 1e-9f;
        (float x, float y, float width, float height) = PixelRect(targetSize);
        float ndcX = clip.X / w;
        float ndcY = clip.Y / w;
        return new Vector3(x + (ndcX + 1f) * 0.5f * width, y + (1f - ndcY) * 0.5f * height, view.Z);
    }

    /// <summary>The ray from the near plane through a pixel of the target (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 targetSize)
    {
        (float x, float y, float width, float height) = PixelRect(targetSize);
        float ndcX = width > 0 ? (screenPoint.X - x) / width * 2f - 1f : 0f;
        float ndcY = height > 0 ? 1f - (screenPoint.Y - y) / height * 2f : 0f;
        return RayThrough(ndcX, ndcY, Aspect(targetSize));
    }

    /// <summary>The ray through a point of the view given as fractions from its top-left: (0.5, 0.5) is the middle.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint, float aspect) =>
        RayThrough(viewportPoint.X * 2f - 1f, 1f - viewportPoint.Y * 2f, aspect);

    private Ray RayThrough(float ndcX, float ndcY, float aspect)
    {
        Quaternion rotation = Transform.Rotation;
        Vector3 position = Transform.Position;
        if (Orthographic)
        {
            var local = new Vector3(ndcX * OrthographicSize * aspect, ndcY * OrthographicSize, NearClipPlane);
            return new Ray(position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        var direction = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        Vector3 worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(position + worldDirection * NearClipPlane, worldDirection);
    }

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
