using System.Numerics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Minimap;

/// <summary>
/// The HUD's navigation aid: a top-down camera follows the player and draws into the minimap image,
/// turned so that the top of the map is where the player's camera looks (north-up without a camera).
/// The player sits at the map's centre; <see cref="HeadingMarker"/> goes round the centre to point
/// where the player faces.
/// </summary>
public sealed class HudNavigation : Component
{
    /// <summary>The player's position holder; the map follows it.</summary>
    public Transform? Player;

    /// <summary>The camera the player looks through; the map turns with it.</summary>
    public Camera? PlayerCamera;

    /// <summary>The top-down camera drawing the map; it gets a texture of its own if it has none.</summary>
    public Camera? MapCamera;

    /// <summary>The image that shows the map.</summary>
    public Image? MapImage;

    /// <summary>A small mark placed on a circle round the map's centre, in the player's direction.</summary>
    public RectTransform? HeadingMarker;

    /// <summary>Radius of that circle, in the marker parent's units.</summary>
    public float HeadingRadius = 22f;

    /// <summary>How high above the player the map camera flies, in metres.</summary>
    public float Height = 60f;

    /// <summary>Half the height of the ground the map shows, in metres.</summary>
    public float Range = 30f;

    public int TextureSize = 256;

    /// <summary>Where the player faces, in degrees clockwise from +Z.</summary>
    public float Heading { get; private set; }

    /// <summary>The direction at the top of the map, in degrees clockwise from +Z.</summary>
    public float MapUp { get; private set; }

    /// <summary>The player's heading as the map shows it: 0 up, 90 right.</summary>
    public float RelativeHeading => Angles.Wrap180(Heading - MapUp);

    protected internal override void BeforeFirstFrame()
    {
        if (MapCamera == null)
        {
            return;
        }
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = Range;
        MapCamera.TargetTexture ??= new Texture("minimap", TextureSize, TextureSize) { IsRenderTarget = true };
        if (MapImage != null)
        {
            MapImage.Sprite = new Sprite("minimap", MapCamera.TargetTexture);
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
        Heading = YawOf(Player.Forward);
        MapUp = PlayerCamera != null && !PlayerCamera.IsDestroyed ? YawOf(PlayerCamera.Transform.Forward) : 0f;
        if (MapCamera != null && !MapCamera.IsDestroyed)
        {
            MapCamera.Transform.Position = Player.Position + new Vector3(0f, Height, 0f);
            MapCamera.Transform.Rotation = Angles.Euler(90f, MapUp, 0f);
            MapCamera.OrthographicSize = Range;
        }
        if (HeadingMarker != null && !HeadingMarker.IsDestroyed)
        {
            float rad = RelativeHeading * MathF.PI / 180f;
            HeadingMarker.AnchoredPosition = new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * HeadingRadius;
        }
    }

    // Yaw on the ground plane; straight up or down keeps the last value.
    private float YawOf(Vector3 forward)
    {
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return Heading;
        }
        return MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
    }
}
