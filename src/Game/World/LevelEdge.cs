using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World;

/// <summary>
/// The edge of a level's world: walls a little inside the terrain's border keep the animal on the
/// ground, and an animal that still falls below the world is brought back to the last checkpoint it
/// reached, with one line on screen saying so.
/// </summary>
public class LevelEdge : Component
{
    public const string BackMessage = "You slipped off the edge of the world; back at the last checkpoint.";

    /// <summary>The level's ground; found among the level's objects when unset.</summary>
    public GeneratedTerrain? Terrain;
    /// <summary>How far inside the terrain's border the walls stand, in metres.</summary>
    public float Inset = 6f;
    public float WallHeight = 40f;
    /// <summary>How far below the lowest ground a fall counts as off the world.</summary>
    public float FallDepth = 12f;
    /// <summary>Shows <see cref="BackMessage"/> for <see cref="MessageSeconds"/>; optional.</summary>
    public Text? MessageText;
    public float MessageSeconds = 3f;
    /// <summary>The fence drawn along the walls, so the player sees why the way ends; optional.</summary>
    public Mesh? FenceMesh;
    public Material? FenceMaterial;
    public float PostSpacing = 3f;

    private const float WallThickness = 2f;

    private LevelManager? _level;
    private SceneObject? _lastCheckpoint;
    private Vector3 _returnPoint;
    private Quaternion _returnRotation = Quaternion.Identity;
    private float _lowest;
    private double _hideMessageAt = double.MaxValue;

    /// <summary>Where a fallen animal is put back.</summary>
    public Vector3 ReturnPoint => _returnPoint;

    /// <summary>How many times the animal was brought back.</summary>
    public int Returns { get; private set; }

    protected override void BeforeFirstFrame()
    {
        _level = GetComponentInParent<LevelManager>() ?? LevelManager.Find(Game);
        Terrain ??= (_level?.SceneObject ?? SceneObject).GetComponentInChildren<GeneratedTerrain>();
        if (Terrain == null)
        {
            LogWarning($"Level edge '{SceneObject.Name}' found no terrain; the world has no edge");
            return;
        }
        BuildWalls(Terrain);
        _lowest = Terrain.Field is { } field ? Terrain.Transform.Position.Y + field.Heights.Min() : Terrain.Transform.Position.Y;
        if (_level?.PlayerInitialPosition is { } start)
        {
            _returnPoint = start.Position;
            _returnRotation = start.Rotation;
        }
        else if (Player() is { } player)
        {
            _returnPoint = player.Transform.Position;
        }
        if (MessageText != null)
        {
            MessageText.SceneObject.SetActive(false);
        }
    }

    protected override void Tick()
    {
        if (Terrain == null)
        {
            return;
        }
        FollowCheckpoints();
        if (Clock.Now >= _hideMessageAt)
        {
            _hideMessageAt = double.MaxValue;
            MessageText?.SceneObject.SetActive(false);
        }
        if (Player() is { } player && player.Transform.Position.Y < _lowest - FallDepth)
        {
            BringBack(player);
        }
    }

    // The link that hands over was the one just reached: the place to come back to.
    private void FollowCheckpoints()
    {
        SceneObject? active = Game.FindWithTag(Tags.ActiveCheckpoint);
        if (active == _lastCheckpoint)
        {
            return;
        }
        if (_lastCheckpoint != null && (_lastCheckpoint.IsDestroyed || !_lastCheckpoint.ActiveInHierarchy))
        {
            _returnPoint = _lastSeen;
            _returnRotation = _lastSeenRotation;
        }
        _lastCheckpoint = active;
        Remember(active);
    }

    private Vector3 _lastSeen;
    private Quaternion _lastSeenRotation = Quaternion.Identity;

    private void Remember(SceneObject? checkpoint)
    {
        if (checkpoint != null)
        {
            _lastSeen = checkpoint.Transform.Position;
            _lastSeenRotation = checkpoint.Transform.Rotation;
        }
    }

    private void BringBack(SceneObject player)
    {
        player.Transform.Position = _returnPoint + Vector3.UnitY * 0.2f;
        player.Transform.Rotation = _returnRotation;
        if (player.GetComponent<CharacterMotorC>() is { } motor)
        {
            motor.movement.velocity = Vector3.Zero;
        }
        // The fall is forgiven: no fall damage on landing at the checkpoint.
        if (player.GetComponent<PlayerInputControllerC>() is { } input)
        {
            input.airTime = 0f;
            input.yPos = player.Transform.Position.Y;
        }
        Returns++;
        Log(BackMessage);
        if (MessageText != null)
        {
            MessageText.Value = BackMessage;
            MessageText.SceneObject.SetActive(true);
            _hideMessageAt = Clock.Now + MessageSeconds;
        }
    }

    private SceneObject? Player() =>
        _level?.Player is { IsDestroyed: false } p ? p : Game.FindWithTag(Tags.Player);

    private void BuildWalls(GeneratedTerrain terrain)
    {
        float halfX = terrain.SizeX / 2f - Inset;
        float halfZ = terrain.SizeZ / 2f - Inset;
        SceneObject edge = Game.CreateObject("Edge walls", terrain.SceneObject);
        edge.Transform.LocalPosition = Vector3.Zero;
        edge.Transform.LocalRotation = Quaternion.Identity;
        Wall(edge, "North", new Vector3(0f, 0f, halfZ + WallThickness / 2f), new Vector3(2f * halfX + 2f * WallThickness, WallHeight, WallThickness));
        Wall(edge, "South", new Vector3(0f, 0f, -halfZ - WallThickness / 2f), new Vector3(2f * halfX + 2f * WallThickness, WallHeight, WallThickness));
        Wall(edge, "East", new Vector3(halfX + WallThickness / 2f, 0f, 0f), new Vector3(WallThickness, WallHeight, 2f * halfZ));
        Wall(edge, "West", new Vector3(-halfX - WallThickness / 2f, 0f, 0f), new Vector3(WallThickness, WallHeight, 2f * halfZ));
        if (FenceMesh != null && FenceMaterial != null)
        {
            BuildFence(terrain, edge, halfX, halfZ);
        }
    }

    // Posts on the ground every few metres along the walls' inner faces, two rails between them.
    private void BuildFence(GeneratedTerrain terrain, SceneObject edge, float halfX, float halfZ)
    {
        SceneObject fence = Game.CreateObject("Fence", edge);
        InstancedProps props = fence.AddComponent<InstancedProps>();
        props.Mesh = FenceMesh;
        props.Material = FenceMaterial;
        var corners = new[]
        {
            new Vector3(-halfX, 0f, -halfZ), new Vector3(halfX, 0f, -halfZ), new Vector3(halfX, 0f, halfZ), new Vector3(-halfX, 0f, halfZ),
        };
        for (int side = 0; side < 4; side++)
        {
            // In the terrain's own space: the fence sits under it, untransformed.
            Vector3 a = corners[side];
            Vector3 b = corners[(side + 1) % 4];
            int posts = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / MathF.Max(0.5f, PostSpacing)));
            Vector3 previous = Vector3.Zero;
            for (int i = 0; i <= posts; i++)
            {
                Vector3 p = Vector3.Lerp(a, b, i / (float)posts);
                Vector3 world = terrain.Transform.TransformPoint(p);
                world.Y = terrain.GroundHeight(world);
                p.Y = terrain.Transform.InverseTransformPoint(world).Y;
                props.Add(p + new Vector3(0f, 0.6f, 0f), Quaternion.Identity, new Vector3(0.2f, 1.4f, 0.2f));
                if (i > 0)
                {
                    Vector3 span = p - previous;
                    Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-span.Z, span.X))
                        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(span.Y, new Vector2(span.X, span.Z).Length()));
                    Vector3 mid = (p + previous) / 2f;
                    foreach (float h in new[] { 0.45f, 0.95f })
                    {
                        props.Add(mid + new Vector3(0f, h, 0f), along, new Vector3(span.Length(), 0.1f, 0.08f));
                    }
                }
                previous = p;
            }
        }
        props.MarkChanged();
    }

    private void Wall(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        SceneObject wall = Game.CreateObject(name, parent);
        wall.Transform.LocalPosition = at;
        wall.Transform.LocalRotation = Quaternion.Identity;
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        // From well below the lowest valley to far above the highest hill.
        box.Center = new Vector3(0f, size.Y / 2f - 15f, 0f);
    }
}
