/*
 * Checks that object hierarchies written into a bundle as templates come back whole, and that
 * damage is met at the right level. BuildOrc makes the sample tree; a test writes it with
 * BundleWriter, adds a manifest, loads it through LoadTemplate and then looks at the template or
 * at copies instantiated from it. For damaged input, TemplateBytes gives the stored JSON so that a
 * test can alter it and pack it again. A component that cannot be read costs only itself, while a
 * template whose structure is wrong fails its whole load.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.Engine.Tests.Support;

namespace Tavrel.Engine.Tests.Assets;

public sealed class ObjectTemplateTests : IDisposable
{
    public enum Gait { Walk = 0, Run = 1 }

    public sealed class Tuning
    {
        public float[] curve = Array.Empty<float>();
        public string label = "";
    }

    /// <summary>Stands for one of the system's own components, stored by its public fields.</summary>
    public sealed class Walker : Behaviour
    {
        public float speed = 1f;
        public string label = "";
        public Gait gait;
        public int[] steps = Array.Empty<int>();
        public Transform? head;
        public SkinnedMeshRenderer? body;
        /// <summary>
        /// A nested plain object, which shows that the field codec goes below the component's own
        /// fields.
        /// </summary>
        public Tuning tuning = new();
        public Vector3 offset;
        /// <summary>
        /// Counts wake calls per component, so a live copy can be told from the template, which
        /// must stay at 0.
        /// </summary>
        public int wakes;

        protected internal override void OnWake() => wakes++;
    }

    private readonly TestPack _pack = new();
    private readonly Mesh _bodyMesh = TestPack.Triangle("Body");
    private readonly Texture2D _skin = TestPack.Checker(4, 4);

    /// <summary>
    /// Runs once, before the first test instance exists. Without the registration the writer would
    /// refuse every tree that holds a Walker, as it does for Unregistered below.
    /// </summary>
    static ObjectTemplateTests() => ComponentCodecs.RegisterFields<Walker>();

    public void Dispose() => _pack.Dispose();

    /// <summary>
    /// Builds Orc with the children Hips, Hidden and Body, and the chain Hips, Spine, Head, Helm.
    /// Tests rely on these names as paths, on the order in which the children are made, and on the
    /// literal values, some of which are searched for in the JSON.
    /// </summary>
    private SceneObject BuildOrc(bool helmMesh = true)
    {
        var root = SceneObject.CreateTemplate("Orc");
        root.Layer = 9;
        var hips = SceneObject.CreateTemplate("Hips", root.Transform);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var spine = SceneObject.CreateTemplate("Spine", hips.Transform);
        spine.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0);
        var head = SceneObject.CreateTemplate("Head", spine.Transform);
        head.Transform.LocalScale = new Vector3(1.1f, 1.2f, 1.3f);
        var hidden = SceneObject.CreateTemplate("Hidden", root.Transform);
        hidden.SetActive(false);

        // The stored template finds its texture by this name: the tests that pack the JSON by hand
        // add the texture as OrcSkin.
        _skin.Name = "OrcSkin";
        var material = new Material(ShaderFamily.Toon, "OrcBody") { MainTexture = _skin, Color = new Color(0.5f, 0.6f, 0.7f, 1f), DoubleSided = true, Transparent = true, Additive = true };
        var body = SceneObject.CreateTemplate("Body", root.Transform);
        // The returned renderer is kept because the Walker on the root refers to it further down.
        // The bones leave out Spine, so the list is a choice of transforms and not simply the
        // chain.
        var skinned = body.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = _bodyMesh;
            r.Bones = new[] { hips.Transform, head.Transform };
            r.RootBone = hips.Transform;
            r.SharedMaterial = material;
        });
        var helm = SceneObject.CreateTemplate("Helm", head.Transform);
        // Uses the same material object as the body, which lets the round trip show that sharing
        // survives. The two false flags show that switched-off settings are stored as well.
        helm.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = helmMesh ? TestPack.Triangle("Helm01") : null;
            r.SharedMaterial = material;
            r.DrawOutline = false;
            r.Enabled = false;
        });
        // Fills one field of each kind the codec has to carry: number, text, enum, array, nested
        // object and vector, and references to a transform and to a component elsewhere in the
        // tree.
        root.AddComponent<Walker>(w =>
        {
            w.speed = 2.5f;
            w.label = "orc";
            w.gait = Gait.Run;
            w.steps = new[] { 3, 1, 2 };
            w.head = head.Transform;
            w.body = skinned;
            w.tuning = new Tuning { curve = new[] { 0.5f, 1f }, label = "t" };
            w.offset = new Vector3(1, 2, 3);
        });
        return root;
    }

    /// <summary>
    /// Expects the bundle and its manifest to be on disk already. The log is captured before the
    /// load starts, so it holds the load's lines, and the caller must dispose it. An unreadable
    /// component leaves the operation's error null, so tests of such damage can use this helper too
    /// and then look in the log.
    /// </summary>
    private ObjectTemplate LoadTemplate(string bundle, string name, out LogCapture log)
    {
        var manager = _pack.Manager();
        log = Log.Capture();
        var op = Pump.Finish(manager.LoadAssetAsync(bundle, name, AssetKind.Template));
        Assert.Null(op.Error);
        return Assert.IsType<ObjectTemplate>(op.Asset);
    }

    [Fact]
    public void A_hierarchy_round_trips_and_instantiates_into_live_objects_with_their_own_references()
    {
        _pack.Write(new BundleWriter("orc").AddTemplate("OrcPrefab", BuildOrc()));
        _pack.WriteManifest("orc");
        var template = LoadTemplate("orc", "OrcPrefab", out var log);
        Assert.Empty(log.Errors);
        Assert.True(template.Root.IsTemplate);

        var world = new World();
        var orc = template.Instantiate(world);
        Assert.False(orc.IsTemplate);
        Assert.Equal(9, orc.Layer);
        // Children must keep the order in which BuildOrc made them; Spine, Head and Helm sit
        // deeper and do not belong in this list.
        Assert.Equal(new[] { "Hips", "Hidden", "Body" }, orc.Transform.Children.Select(c => c.SceneObject.Name));
        var head = orc.Transform.Find("Hips/Spine/Head")!;
        Assert.Equal(new Vector3(0, 1, 0), orc.Transform.Find("Hips")!.LocalPosition);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0), orc.Transform.Find("Hips/Spine")!.LocalRotation);
        Assert.Equal(new Vector3(1.1f, 1.2f, 1.3f), head.LocalScale);
        Assert.False(orc.Transform.Find("Hidden")!.SceneObject.ActiveSelf);

        var body = orc.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // The expected bones are looked up in the new copy, so bones still pointing into the
        // template would fail here.
        Assert.Equal(new[] { orc.Transform.Find("Hips"), head }, body.Bones);
        Assert.Same(orc.Transform.Find("Hips"), body.RootBone);
        Assert.Equal(_bodyMesh.Vertices, body.Mesh!.Vertices);
        var material = body.SharedMaterial!;
        Assert.Equal((ShaderFamily.Toon, "OrcBody", true, true, true), (material.Family, material.Name, material.DoubleSided, material.Transparent, material.Additive));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 1f), material.Color);
        Assert.Equal(_skin.GetPixels32(), material.MainTexture!.GetPixels32());

        var helm = head.Find("Helm")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(material, helm.SharedMaterial); // one material, as in the source
        Assert.False(helm.Enabled);
        Assert.False(helm.DrawOutline);
        Assert.Equal("Helm01", helm.Mesh!.Name);

        var walker = orc.GetComponent<Walker>()!;
        Assert.Equal((2.5f, "orc", Gait.Run), (walker.speed, walker.label, walker.gait));
        Assert.Equal(new[] { 3, 1, 2 }, walker.steps);
        Assert.Equal(new Vector3(1, 2, 3), walker.offset);
        Assert.Equal(new[] { 0.5f, 1f }, walker.tuning.curve);
        Assert.Equal("t", walker.tuning.label);
        // References must lead to the copy's own head and body, which is why identity is compared
        // and not the name.
        Assert.Same(head, walker.head);
        Assert.Same(body, walker.body);
        Assert.Equal(1, walker.wakes);

        // A second copy from the same template must have its own component and its own references,
        // untouched by the first.
        var second = template.Instantiate(world);
        Assert.NotSame(walker, second.GetComponent<Walker>());
        Assert.Same(second.Transform.Find("Hips/Spine/Head"), second.GetComponent<Walker>()!.head);
        Assert.Equal(0, template.Root.GetComponent<Walker>()!.wakes); // the template itself never runs
        log.Dispose();
    }

    [Fact]
    public void Meshes_referenced_by_a_template_are_bundle_assets_shared_with_direct_loads()
    {
        // The asset is called BodyMesh while the mesh's own name is Body, and both calls receive
        // the same mesh object. The template must therefore refer to the asset already in the
        // bundle; a second copy stored under the mesh's own name would fail the identity check
        // below.
        _pack.Write(new BundleWriter("orc").AddMesh("BodyMesh", _bodyMesh).AddTemplate("OrcPrefab", BuildOrc()));
        _pack.WriteManifest("orc");
        var manager = _pack.Manager();
        var direct = Pump.Finish(manager.LoadAssetAsync("orc", "BodyMesh", AssetKind.Mesh)).GetAsset<Mesh>();
        var template = Pump.Finish(manager.LoadAssetAsync("orc", "OrcPrefab", AssetKind.Template)).GetAsset<ObjectTemplate>()!;
        Assert.Same(direct, template.Root.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Embedded_meshes_need_no_mesh_assets()
    {
        // With embedding on, the mesh data travels inside the template and the writer adds no
        // separate mesh entry.
        var bundle = new BundleWriter("orc").AddTemplate("OrcPrefab", BuildOrc(), embedMeshes: true);
        Assert.False(bundle.Contains(AssetKind.Mesh, "Body"));
        _pack.Write(bundle);
        _pack.WriteManifest("orc");
        var template = LoadTemplate("orc", "OrcPrefab", out var log);
        Assert.Equal(_bodyMesh.Triangles, template.Root.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Triangles);
        Assert.Empty(log.Errors);
        log.Dispose();
    }

    /// <summary>
    /// Each row spoils one component: an unknown type, a text where a number belongs, and a bone
    /// path that leads nowhere. The closing bracket in the third pattern ties it to the end of the
    /// bones list, so the Walker's own reference to the head is not changed.
    /// </summary>
    [Theory]
    [InlineData("\"type\":\"Walker\"", "\"type\":\"NoSuchComponent\"", "NoSuchComponent")]
    [InlineData("\"speed\":2.5", "\"speed\":\"fast\"", "Walker")]
    [InlineData("\"Hips/Spine/Head\"],", "\"Hips/Nowhere\"],", "SkinnedMeshRenderer")]
    public void A_component_that_cannot_be_read_is_left_out_with_one_line_and_the_rest_loads(string from, string to, string named)
    {
        var json = Encoding.UTF8.GetString(TemplateBytes(BuildOrc()));
        // If the pattern were missing from the JSON, the replacement would change nothing and the
        // test would try a sound template.
        Assert.Contains(from, json);
        // Raw bytes go in through Add, which knows nothing of what the template refers to, so the
        // meshes and the texture that AddTemplate would bring along are added by hand.
        _pack.Write(new BundleWriter("orc").Add(AssetKind.Template, "OrcPrefab", Encoding.UTF8.GetBytes(json.Replace(from, to))).AddMesh("Body", _bodyMesh).AddMesh("Helm01", TestPack.Triangle("Helm01")).AddTexture("OrcSkin", _skin));
        _pack.WriteManifest("orc");
        var template = LoadTemplate("orc", "OrcPrefab", out var log);
        // Exactly one line, even where the renderer that is left out is also the target of the
        // Walker's body reference.
        Assert.Contains(named, Assert.Single(log.Errors));
        Assert.Contains("OrcPrefab", log.Errors[0]);
        Assert.NotNull(template.Root.Transform.Find("Hips/Spine/Head/Helm")!.SceneObject.GetComponent<MeshRenderer>());
        log.Dispose();
    }

    [Fact]
    public void A_missing_mesh_asset_gives_one_line_and_a_renderer_without_mesh()
    {
        var json = TemplateBytes(BuildOrc());
        // Helm01 is left out on purpose, while Body and OrcSkin are there, so one reference alone
        // is broken.
        _pack.Write(new BundleWriter("orc").Add(AssetKind.Template, "OrcPrefab", json).AddMesh("Body", _bodyMesh).AddTexture("OrcSkin", _skin));
        _pack.WriteManifest("orc");
        var template = LoadTemplate("orc", "OrcPrefab", out var log);
        Assert.Contains("Helm01", Assert.Single(log.Errors));
        // The renderer itself stays and only its mesh is null, unlike a component that cannot be
        // read, which is dropped.
        Assert.Null(template.Root.Transform.Find("Hips/Spine/Head/Helm")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        log.Dispose();
    }

    // A few hundred kilobytes of tiny items would otherwise become that many live objects.
    public static TheoryData<string> OverfullTemplates()
    {
        // One item past the cap, the smallest list that must be refused. The three rows apply it
        // to child objects, to materials and to components.
        static string Many(string item) => string.Join(",", Enumerable.Repeat(item, ObjectTemplate.MaxItems + 1));
        return new TheoryData<string>
        {
            $"{{\"format\":1,\"root\":{{\"name\":\"x\",\"children\":[{Many("{\"name\":\"a\"}")}]}}}}",
            $"{{\"format\":1,\"materials\":[{Many("{}")}],\"root\":{{\"name\":\"x\"}}}}",
            $"{{\"format\":1,\"root\":{{\"name\":\"x\",\"components\":[{Many("{\"type\":\"BoxCollider\"}")}]}}}}",
        };
    }

    /// <summary>
    /// The rows are JSON that breaks off, a format number other than 1, no root, a layer out of
    /// range, a child without a name, and an embedded mesh that does not decode; the overfull lists
    /// follow.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"root\":")]
    [InlineData("{\"format\":2,\"root\":{\"name\":\"x\"}}")]
    [InlineData("{\"format\":1}")]
    [InlineData("{\"format\":1,\"root\":{\"name\":\"x\",\"layer\":40}}")]
    [InlineData("{\"format\":1,\"root\":{\"name\":\"x\",\"children\":[{\"layer\":1}]}}")]
    [InlineData("{\"format\":1,\"embeddedMeshes\":[\"AAAA\"],\"root\":{\"name\":\"x\"}}")]
    [MemberData(nameof(OverfullTemplates))]
    public void A_damaged_template_fails_its_load_with_one_line(string json)
    {
        _pack.Write(new BundleWriter("orc").Add(AssetKind.Template, "Bad", Encoding.UTF8.GetBytes(json)));
        _pack.WriteManifest("orc");
        var manager = _pack.Manager();
        using var log = Log.Capture();
        var op = Pump.Finish(manager.LoadAssetAsync("orc", "Bad", AssetKind.Template));
        // Here the operation itself fails and gives no asset, where a bad component would only be
        // logged.
        Assert.Null(op.Asset);
        Assert.Contains("damaged", op.Error);
        Assert.Contains("Bad", Assert.Single(log.Errors));
    }

    [Fact]
    public void The_writer_refuses_components_without_codec_and_paths_that_name_another_object()
    {
        var root = SceneObject.CreateTemplate("Root");
        root.AddComponent<Unregistered>();
        Assert.Throws<ArgumentException>(() => new BundleWriter("x").AddTemplate("T", root));

        // Both children are called Bone, so the path Bone finds the first and cannot express the
        // second. Writing it would tie the renderer to the wrong object on load, so the writer
        // must throw.
        var twin = SceneObject.CreateTemplate("Root");
        SceneObject.CreateTemplate("Bone", twin.Transform);
        var second = SceneObject.CreateTemplate("Bone", twin.Transform);
        twin.AddComponent<SkinnedMeshRenderer>(r => r.Bones = new[] { second.Transform });
        Assert.Throws<ArgumentException>(() => new BundleWriter("x").AddTemplate("T", twin));
    }

    [Fact]
    public void Animators_agents_and_colliders_keep_their_settings()
    {
        var root = SceneObject.CreateTemplate("Walker");
        root.AddComponent<Animator>(a => { a.ControllerName = "TestHumanoid"; a.ApplyRootMotion = false; a.Speed = 1.5f; });
        root.AddComponent<NavMeshAgent>(n => { n.Speed = 2f; n.StoppingDistance = 0.2f; n.UpdateRotation = false; });
        root.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Direction = 2; c.Center = new Vector3(0, 0.9f, 0); });
        var trigger = SceneObject.CreateTemplate("Door", root.Transform);
        trigger.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 2, 0.1f); c.IsTrigger = true; });
        trigger.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        _pack.Write(new BundleWriter("walker").AddTemplate("Walker", root));
        _pack.WriteManifest("walker");

        var copy = LoadTemplate("walker", "Walker", out var log).Instantiate(new World());
        var animator = copy.GetComponent<Animator>()!;
        Assert.Equal(("TestHumanoid", false, 1.5f), (animator.ControllerName, animator.ApplyRootMotion, animator.Speed));
        var agent = copy.GetComponent<NavMeshAgent>()!;
        // UpdatePosition is not set above, so its true is the default, which must survive beside
        // the changed UpdateRotation. The capsule's IsTrigger is checked in the same way.
        Assert.Equal((2f, 0.2f, false, true), (agent.Speed, agent.StoppingDistance, agent.UpdateRotation, agent.UpdatePosition));
        var capsule = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.8f, 2, new Vector3(0, 0.9f, 0), false), (capsule.Radius, capsule.Height, capsule.Direction, capsule.Center, capsule.IsTrigger));
        var door = copy.Transform.Find("Door")!.SceneObject;
        Assert.Equal((new Vector3(1, 2, 0.1f), true), (door.GetComponent<BoxCollider>()!.Size, door.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal(0.25f, door.GetComponent<SphereCollider>()!.Radius);
        Assert.Empty(log.Errors);
        log.Dispose();

        // The round trip above carries a controller by its name. This one is set as an object with
        // no name given, which leaves the writer nothing to store, so it must refuse.
        var unnamed = SceneObject.CreateTemplate("X");
        unnamed.AddComponent<Animator>(a => a.Controller = new AnimatorController());
        Assert.Throws<ArgumentException>(() => new BundleWriter("x").AddTemplate("X", unnamed));
    }

    /// <summary>
    /// Gets the template's JSON by writing a throwaway bundle called probe into the pack's folder,
    /// opening it as the zip it is and copying out the one entry. It goes through the real writer,
    /// so the altered JSON in the tests starts from what a bundle truly holds.
    /// </summary>
    private byte[] TemplateBytes(SceneObject root)
    {
        var path = new BundleWriter("probe").AddTemplate("OrcPrefab", root).WriteTo(_pack.Folder.Combine("probe"));
        using var zip = System.IO.Compression.ZipFile.OpenRead(path);
        using var s = zip.GetEntry(BundleLayout.EntryPath(AssetKind.Template, "OrcPrefab"))!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private sealed class Unregistered : Behaviour { }
}
