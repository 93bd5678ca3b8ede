/*
 * Steps a portal rig and checks which side of the portal the viewer counts as being on, which
 * layers the listed objects end up on, and the helpers that turn a mask into a layer and fill the
 * object list. The rig tests set the camera or the portal's settings first, then step or walk,
 * then read the portal's state and the objects' layers. The mask test needs no world, and the
 * Populate test loads a small scene of its own and steps nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Ostrel.AR.Portal;

namespace Tavrel.Tests.Portal;

/// <summary>The side test, the layer settings at start and destroy, and the set-up aids.</summary>
public class PortalSetupTests
{
    [Theory]
    [InlineData(-0.5f, true, 0f, 0f, 0.5f, true)]
    [InlineData(0f, true, 0f, 0f, 0f, true)]            // exactly on the plane counts as in front
    [InlineData(0.5f, true, 0f, 0f, -0.5f, false)]
    [InlineData(-0.05f, true, 0.05f, 0.01f, -0.01f, false)] // the point beyond the near plane has crossed, the camera has not
    [InlineData(-0.05f, false, 0.05f, 0.01f, 0.11f, true)]
    public void The_side_is_that_of_the_point_just_beyond_the_near_plane(
        float z, bool facingFarWorld, float near, float offset, float expectedLocalY, bool expectedInFront)
    {
        var rig = new PortalRig(settings: p => p.cameraForwardActivationPointOffset = offset);
        rig.camera.NearClip = near;
        // At floor height on the axis the point lies exactly on the plane when it should.
        rig.camera.Transform.Position = new Vector3(0, 0, z);
        // Half a turn about Y reverses the view, so the near distance and the offset are taken
        // from z instead of added to it.
        rig.camera.Transform.Rotation = facingFarWorld ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Step();
        rig.Step();

        Assert.True(rig.portal.hasCollided);
        // Portal-space Y is the point's world z negated. With z -0.05, near 0.05 and offset 0.01,
        // looking at the far world gives z 0.01 and Y -0.01, already across; looking away gives z
        // -0.11 and Y 0.11.
        Assert.Equal(expectedLocalY, rig.portal.camPostionInPortalSpace.Y, 4);
        Assert.Equal(expectedInFront, rig.portal.IsInFront());
        Assert.Equal(expectedInFront, rig.portal.wasInFront);
    }

    [Theory]
    [InlineData(false, new[] { "Far world" })]
    [InlineData(true, new[] { "Far world", "Far tree" })]
    public void Start_puts_the_listed_objects_and_with_the_flag_their_direct_children_on_the_outside_layer(bool collect, string[] listed)
    {
        var rig = new PortalRig(collectChildren: collect);
        rig.Step();

        Assert.Equal(listed, rig.portal.insidePortalObjects.Select(o => o.Name));
        // The first name is the object listed by hand and the rest are collected children, so
        // without the flag this list must be empty.
        Assert.Equal(listed.Skip(1), rig.portal.insidePortalObjectsChilds.Select(o => o.Name));
        Assert.Equal(PortalRig.OutsideLayer, rig.farWorld.Layer);
        Assert.Equal(collect ? PortalRig.OutsideLayer : PortalRig.StartLayer, rig.farChild.Layer);
        // Collecting goes one level down, so the grandchild keeps its starting layer in both
        // cases.
        Assert.Equal(PortalRig.StartLayer, rig.farGrandchild.Layer);
        Assert.Same(rig.surface, rig.portal.meshRenderer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_portal_leaves_the_inside_objects_on_the_inside_layer(bool fromInside)
    {
        var rig = new PortalRig(collectChildren: true);
        // Ending at 3 crosses the plane and ending at -2 stops short of it; the layers expected
        // afterwards are the same.
        rig.Walk(-3f, fromInside ? 3f : -2f);

        rig.world.Destroy(rig.portal.SceneObject);

        Assert.Equal(PortalRig.InsideLayer, rig.farWorld.Layer);
        Assert.Equal(PortalRig.InsideLayer, rig.farChild.Layer);
        Assert.Equal(PortalRig.StartLayer, rig.farGrandchild.Layer);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1 << 8, 8)]
    [InlineData(1 << 29, 29)]
    [InlineData(int.MinValue, 31)]  // layer 31's mask is negative as a signed number
    [InlineData(0b1100, 3)]         // several layers: the highest, as the logarithm truncates
    [InlineData(0, -1)]             // no layer at all
    public void A_layer_mask_names_the_layer_of_its_highest_bit(int mask, int layer)
        => Assert.Equal(layer, PortalController.LayermaskToLayer(mask));

    [Fact]
    public void An_empty_layer_mask_is_reported_and_leaves_the_layers_alone()
    {
        using var log = Log.Capture();
        // A zero mask yields layer -1, which no object can be put on. The log is captured before
        // the rig exists, so errors from its start are seen too.
        var rig = new PortalRig(settings: p => p.layerWhenOutside = 0);
        rig.Step();

        Assert.Equal(PortalRig.StartLayer, rig.farWorld.Layer);
        Assert.Contains(log.Errors, e => e.Contains("empty layer mask"));
    }

    [Fact]
    public void Populate_gathers_active_mesh_renderers_on_layer_29_then_skinned_ones()
    {
        var world = new World();
        PortalController? portal = null;
        world.LoadScene(_ =>
        {
            Renderer Add<T>(string name, int layer) where T : Renderer, new()
            {
                var obj = new SceneObject(name) { Layer = layer };
                return obj.AddComponent<T>();
            }
            // Created first but expected last, which shows the result is grouped by renderer kind
            // and not by creation order.
            Add<SkinnedMeshRenderer>("skinned", 29);
            Add<MeshRenderer>("rock", 29);
            Add<MeshRenderer>("elsewhere", 28);
            Add<MeshRenderer>("hidden", 29).SceneObject.SetActive(false);
            Add<MeshRenderer>("tree", 29);
            // The stale entry must be gone afterwards: Populate replaces the list and does not
            // append to it.
            portal = new SceneObject("Doorway").AddComponent<PortalController>(p =>
                p.insidePortalObjects.Add(new SceneObject("stale")));
        });

        portal!.Populate();

        Assert.Equal(new[] { "rock", "tree", "skinned" }, portal.insidePortalObjects.Select(o => o.Name));
    }
}
