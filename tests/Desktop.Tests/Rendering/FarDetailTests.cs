using Wildpath.Desktop.Drawing;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Desktop.Tests.Rendering;

public class FarDetailTests
{
    // A 1280x720 view with a 60 degree field of view: pixels across per metre at one metre away.
    private static readonly float s_pixelsPerMetre = 720f / (2f * MathF.Tan(30f * MathF.PI / 180f));

    public static TheoryData<float, int> PineDistances => new()
    {
        { 5f, 0 },
        { 30f, 0 },
        { 60f, 1 },
        { 80f, 1 },
        { 120f, 2 },
        { 200f, 2 },
    };

    [Theory]
    [MemberData(nameof(PineDistances))]
    public void A_far_pine_is_drawn_from_the_stand_in_its_distance_asks_for(float metres, int hops)
    {
        Mesh pine = PropMeshes.Pine(7f);
        float across = pine.Bounds.Size.Length();

        Mesh drawn = WorldRenderer.Detail(pine, across, metres * metres, s_pixelsPerMetre, orthographic: false);

        Mesh expected = pine;
        for (int i = 0; i < hops; i++)
        {
            expected = expected.FarDetail!;
        }
        Assert.Same(expected, drawn);
    }

    [Fact]
    public void A_mesh_without_stand_ins_is_drawn_as_it_is_at_any_distance_and_the_minimap_draws_by_its_scale()
    {
        Mesh box = Wildpath.Runtime.Generation.Primitives.Box(System.Numerics.Vector3.One);
        Assert.Same(box, WorldRenderer.Detail(box, 1.7f, 1e6f, s_pixelsPerMetre, orthographic: false));

        // The minimap: 256 pixels over 50 m from above, whatever the height; a pine there is small, so the last stand-in.
        Mesh pine = PropMeshes.Pine(7f);
        Mesh inMap = WorldRenderer.Detail(pine, pine.Bounds.Size.Length(), 0f, 256f / 50f, orthographic: true);
        Assert.Same(pine.FarDetail!.FarDetail, inMap);
        // A close, large view of the same pine keeps the full mesh.
        Assert.Same(pine, WorldRenderer.Detail(pine, pine.Bounds.Size.Length(), 0f, 200f, orthographic: true));
    }
}
