/*
 * Tests the physics raycast against small scenes built in code. Place puts one collider into the
 * world and Cast turns the query's bool and out pair into a nullable hit, which the tests then
 * compare with distances, points and normals worked out by hand. The cases cover choice of the
 * nearest hit, reach, layer masks, the surface of the different shapes, and colliders that a ray
 * has to pass over.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Queries = global::Engine.Physics.Physics;

namespace Tavrel.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Field initialisers run before the test body, so the world exists before Place makes its
    /// first object; xUnit builds a new instance, and so a new world, per case.
    /// </summary>
    private readonly World _world = new();

    private T Place<T>(string name, Vector3 at, int layer = 0, Action<T>? init = null) where T : Collider, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        return obj.AddComponent(init);
    }

    private RaycastHit? Cast(Vector3 origin, Vector3 direction, float max = float.PositiveInfinity, int mask = Queries.AllLayers, bool triggers = false)
        => Queries.Raycast(origin, direction, out var hit, max, mask, triggers) ? hit : null;

    /// <summary>
    /// The spheres' near surfaces lie 0.5 before their centres, at 4.5 and 9.5. A reach of 4.6
    /// therefore finds Near and 4.4 nothing; mask 1 &lt;&lt; 3 leaves Far alone, which a reach of 9
    /// misses; mask 0 matches no layer.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, ~0, "Near", 4.5f)]
    [InlineData(4.6f, ~0, "Near", 4.5f)]
    [InlineData(4.4f, ~0, null, 0f)]
    [InlineData(float.PositiveInfinity, 1 << 3, "Far", 9.5f)]
    [InlineData(9f, 1 << 3, null, 0f)]
    [InlineData(float.PositiveInfinity, 0, null, 0f)]
    public void The_nearest_hit_within_the_distance_on_the_masked_layers_is_returned(float max, int mask, string? expected, float distance)
    {
        // Created far one first, so the answer cannot come from creation order.
        Place<SphereCollider>("Far", new Vector3(0, 0, 10), layer: 3);
        Place<SphereCollider>("Near", new Vector3(0, 0, 5));

        // The direction has length 3 on purpose: distances must still come out in world units, 4.5
        // and not 1.5.
        var hit = Cast(Vector3.Zero, Vector3.UnitZ * 3f, max, mask);

        Assert.Equal(expected, hit?.Collider.Name);
        if (hit is not { } h) return;
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    /// <summary>
    /// Distances follow from the shape's extent around z = 5. For the turned box the near edge is
    /// at 5 - √0.5 ≈ 4.293 on the axis, and a ray 0.1 to the side meets the 45° face 0.1 further
    /// on, at 4.393.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes => new()
    {
        // shape, ray origin, ray direction, distance, normal
        { "box scaled 2", new Vector3(0, 0, 0), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "box turned 45°", new Vector3(0.1f, 0, 0), Vector3.UnitZ, 5.1f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(1, 0, -1)) },
        { "box from the side", new Vector3(3, 0, 5), -Vector3.UnitX, 2.5f, Vector3.UnitX },
        { "capsule across", new Vector3(0, 0, 0), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule end cap", new Vector3(5, 0, 5), -Vector3.UnitX, 3.5f, Vector3.UnitX },
        { "upright capsule top", new Vector3(0, 10, 5), -Vector3.UnitY, 9f, Vector3.UnitY },
        { "ground", new Vector3(0, 5, 0), Vector3.Normalize(new Vector3(0, -1, 1)), 5f * MathF.Sqrt(2f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_reports_where_and_how_it_was_hit(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var at = new Vector3(0, 0, 5);
        switch (shape)
        {
            case "box scaled 2":
                Place<BoxCollider>(shape, at).Transform.LocalScale = new Vector3(2f);
                break;
            case "box turned 45°":
                Place<BoxCollider>(shape, at).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                break;
            case "box from the side":
                Place<BoxCollider>(shape, at);
                break;
            case "capsule across":
            case "capsule end cap":
                // Direction 0 lays the capsule along X. Height counts the caps, so its end is at x
                // = 1.5 and a ray from x = 5 travels 3.5.
                Place<CapsuleCollider>(shape, at, init: c => { c.Direction = 0; c.Radius = 0.5f; c.Height = 3f; });
                break;
            case "upright capsule top":
                Place<CapsuleCollider>(shape, at);
                break;
            case "ground":
                Place<GroundPlane>(shape, Vector3.Zero);
                break;
        }

        var hit = Cast(origin, direction);

        Assert.NotNull(hit);
        Assert.Equal(distance, hit.Value.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Value.Normal) < 1e-3f, $"normal {hit.Value.Normal}");
        Assert.True(Vector3.Distance(origin + direction * distance, hit.Value.Point) < 1e-3f);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_or_through_a_trigger_sees_what_lies_beyond()
    {
        var own = Place<SphereCollider>("Own", Vector3.Zero);
        var volume = Place<BoxCollider>("Volume", new Vector3(0, 0, 3), init: b => b.IsTrigger = true);
        Place<SphereCollider>("Wall", new Vector3(0, 0, 8));

        Assert.Equal("Wall", Cast(Vector3.Zero, Vector3.UnitZ)?.Collider.Name);
        Assert.Equal("Volume", Cast(Vector3.Zero, Vector3.UnitZ, triggers: true)?.Collider.Name);

        volume.Enabled = false;
        own.SceneObject.SetActive(false);
        // From z = -5 the ray would meet Own's front before Wall, so this answer shows that an
        // inactive object is skipped, not merely that a ray leaving a collider ignores it.
        Assert.Equal("Wall", Cast(new Vector3(0, 0, -5), Vector3.UnitZ)?.Collider.Name);
    }
}
