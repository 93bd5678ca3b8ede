using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The codecs of the engine's renderers: the shared material (an index of the template's
/// material table), the outline flag, the mesh, and for skinned renderers the bones and
/// the root bone as paths from the template root.
/// </summary>
internal static class RendererCodecs
{
    public static void RegisterAll()
    {
        ComponentCodecs.Register<MeshRenderer>(nameof(MeshRenderer),
            (c, w) =>
            {
                WriteRenderer(c, w);
                w.Mesh("mesh", c.Mesh);
            },
            (c, r) =>
            {
                ReadRenderer(c, r);
                c.Mesh = r.Mesh("mesh");
            });
        ComponentCodecs.Register<SkinnedMeshRenderer>(nameof(SkinnedMeshRenderer),
            (c, w) =>
            {
                WriteRenderer(c, w);
                w.Mesh("mesh", c.Mesh);
                if (c.Bones.Any(b => b == null || w.PathOfOrNull(b) == null))
                    throw new ArgumentException($"a bone of the skinned renderer on \"{c.Name}\" lies outside the template");
                w.Paths("bones", c.Bones);
                w.Path("rootBone", c.RootBone);
            },
            (c, r) =>
            {
                ReadRenderer(c, r);
                c.Mesh = r.Mesh("mesh");
                c.Bones = BonesOf(r);
                c.RootBone = r.Path("rootBone");
            });
    }

    private static void WriteRenderer(Renderer c, ComponentWriter w)
    {
        w.Material("material", c.SharedMaterial);
        w.Bool("drawOutline", c.DrawOutline);
    }

    private static void ReadRenderer(Renderer c, ComponentReader r)
    {
        c.SharedMaterial = r.Material("material");
        c.DrawOutline = r.Bool("drawOutline", true);
    }

    // A bone path that names nothing would leave a hole the skinning cannot fill.
    private static Scene.Transform[] BonesOf(ComponentReader r)
    {
        var bones = r.Paths("bones");
        for (var i = 0; i < bones.Length; i++)
            if (bones[i] == null) throw new TemplateFormatException($"bone {i} names no object of the template");
        return bones!;
    }
}
