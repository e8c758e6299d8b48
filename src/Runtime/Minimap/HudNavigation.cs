using System.Numerics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Minimap;

/// <summary>
/// The HUD's navigation aid. The minimap image shows what a top-down map camera sees (north up, the
/// player at the centre); on it, <see cref="HeadingMarker"/> goes round the centre to point where the
/// player faces and <see cref="ViewMarker"/> where the player's camera looks.
/// </summary>
public sealed class HudNavigation : Component
{
    /// <summary>The player's position holder.</summary>
    public Transform? Player;

    /// <summary>The camera the player looks through.</summary>
    public Camera? PlayerCamera;

    /// <summary>The image that shows the map; it stays as the scene set it when no map texture is given.</summary>
    public Image? MapImage;

    /// <summary>The texture the map camera draws into, shown on <see cref="MapImage"/>.</summary>
    public Texture? MapTexture;

    /// <summary>A small mark placed on a circle round the map's centre, in the player's direction.</summary>
    public RectTransform? HeadingMarker;

    /// <summary>Like <see cref="HeadingMarker"/>, in the direction the camera looks; optional.</summary>
    public RectTransform? ViewMarker;

    /// <summary>Radius of the markers' circle, in their parent's units.</summary>
    public float HeadingRadius = 22f;

    /// <summary>Where the player faces, in degrees clockwise from +Z (the top of the map).</summary>
    public float Heading { get; private set; }

    /// <summary>Where the player's camera looks, in degrees clockwise from +Z.</summary>
    public float ViewHeading { get; private set; }

    /// <summary>The player's position on the ground plane (x, z).</summary>
    public Vector2 MapPosition { get; private set; }

    protected internal override void BeforeFirstFrame()
    {
        if (MapImage != null && MapTexture != null)
        {
            MapImage.Sprite = new Sprite(MapTexture.Name, MapTexture);
        }
        Follow();
    }

    protected internal override void LateTick() => Follow();

    private void Follow()
    {
        if (Player == null || Player.SceneObject.IsDestroyed)
        {
            return;
        }
        Vector3 at = Player.Position;
        MapPosition = new Vector2(at.X, at.Z);
        Heading = YawOf(Player.Forward, Heading);
        if (PlayerCamera != null && !PlayerCamera.IsDestroyed)
        {
            ViewHeading = YawOf(PlayerCamera.Transform.Forward, ViewHeading);
        }
        Place(HeadingMarker, Heading);
        Place(ViewMarker, ViewHeading);
    }

    private void Place(RectTransform? marker, float degrees)
    {
        if (marker == null || marker.IsDestroyed)
        {
            return;
        }
        float rad = degrees * MathF.PI / 180f;
        marker.AnchoredPosition = new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * HeadingRadius;
    }

    // Yaw on the ground plane; looking straight up or down keeps the last value.
    private static float YawOf(Vector3 forward, float last)
    {
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return last;
        }
        return MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
    }
}
