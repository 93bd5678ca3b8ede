/*
 * Exports the character of a windowless editor to glTF and compares the result with the live
 * objects it came from. A test starts an editor, usually puts on a full outfit through Dress,
 * captures the character with CharacterCapture.Take, and then either builds the model in memory
 * with GlbWriter.Build or writes it with CharacterExport.WriteFile. The content and data folders
 * are process-wide settings, set in the constructor and cleared in Dispose, so the editor must be
 * started after the one and before the other. Sharing a collection keeps these tests from running
 * in parallel with others that change the same settings.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Services;
using SharpGLTF.Schema2;
using Tavrel.App.Commands;
using Tavrel.Content.Animation;
using Tavrel.Fixtures;
using Xunit.Abstractions;

namespace Tavrel.App.Tests.Export;

/// <summary>
/// The glTF export of the editor's character, on a pack of every race, in the editor run
/// without a window: fully dressed, each race's file passes the Khronos validator with nothing
/// to say and reads back whole; armour reads its own texture through the atlas; materials
/// follow the shader family; and the animations pose the bones as the editor's animator does.
/// </summary>
[Collection(ExportPackCollection.Name)]
public sealed class GlbExportTests : IDisposable
{
    /// <summary>
    /// One preset name for all races: each call of Dress overwrites the record of the call before.
    /// </summary>
    private const string Dressed = "dressed";
    /// <summary>
    /// Only a name at this point; nothing in the constructor creates the folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tavrel-export-data-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public GlbExportTests(ExportPack pack, ITestOutputHelper output)
    {
        _output = output;
        HumanoidController.Register();
        StateBehaviourRegistry.Register<JumpFallBehaviour>();
        AppPaths.SetContentDirectory(pack.Root);
        AppPaths.SetDataDirectory(_data);
    }

    public void Dispose()
    {
        AppPaths.SetContentDirectory(null);
        AppPaths.SetDataDirectory(null);
        // A test that saved nothing may have left no folder. Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static HeadlessEditor StartEditor()
    {
        var editor = new HeadlessEditor();
        // Start returns null on success, so any other result fails the test at once.
        Assert.Null(editor.Start());
        return editor;
    }

    // Every armour slot and effect of the race worn, the long robe and a cloak: stored as a
    // preset record and loaded through the load button's path, as the command does.
    private static void Dress(HeadlessEditor editor, string race)
    {
        Assert.True(editor.SwitchTo(race), $"{race} did not settle");
        // Read after the switch, because it describes the race now shown.
        var config = editor.Parts.Config.Config!;
        // Mesh 0 is the first variant of a slot. Robe and cloak take texture 1 because in the
        // shared pack variant 0 means none and variant 1 is the garment.
        var data = new SaveData
        {
            meshes = config.availableMeshes.ToDictionary(m => m.mesh, _ => new MeshInfo { selectedMesh = 0 }),
            fxMeshes = config.availableFxMeshes.ToDictionary(m => m.mesh, _ => new MeshInfo { selectedMesh = 0 }),
            textures = new() { [TextureType.RobeLong] = new TextureInfo { selectedTexture = 1 }, [TextureType.Cloak] = new TextureInfo { selectedTexture = 1 } },
            equipLongRobe = true,
            selectedCloak = 1,
        };
        var record = PresetFiles.RecordPath(Dressed);
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        File.WriteAllBytes(record, SaveDataFormat.Write(data));
        Assert.True(editor.Load(Dressed), $"the dressed preset was not restored on {race}");
    }

    [SkippableFact]
    public void Each_race_fully_dressed_exports_a_file_the_validator_passes_that_reads_back_whole()
    {
        var editor = StartEditor();
        // Counts only races the validator has passed, for the comparison after the loop.
        var checkedRaces = 0;
        foreach (var race in editor.Races)
        {
            Dress(editor, race);
            // Fetched again for each race, after Dress has switched to it.
            var config = editor.Parts.Config.Config!;
            var scene = CharacterCapture.Take(config.GetCharacter()!, race);
            // A slot without a mesh is empty; the next assertion therefore proves that the preset
            // filled all of them.
            var worn = editor.Parts.Meshes.GetMeshes().Where(s => s.GetMesh() != null).ToList();
            Assert.Equal(config.availableMeshes.Length, worn.Count);
            // Every worn piece and effect on its bone, the body, the robe and the cloak.
            Assert.Equal(config.availableMeshes.Length + config.availableFxMeshes.Length, scene.Parts.Count(p => !p.IsSkinned));
            Assert.Equal(new[] { "Body", "RobeLong", "Cloak" }, scene.Parts.Where(p => p.IsSkinned).Select(p => p.Name));

            var started = DateTime.UtcNow;
            var file = Path.Combine(_data, race + ".glb");
            var (bytes, took) = CharacterExport.WriteFile(scene, file);
            // Read back from disk, so the checks below cover the written bytes and not the model
            // in memory.
            var model = GlbImport.Read(File.ReadAllBytes(file));

            // The same meshes, vertex for vertex, triangle for triangle, joint for joint.
            Assert.Equal(scene.Parts.Select(p => p.Name), model.LogicalMeshes.Select(m => m.Name));
            // The names were just found equal in order, so index i means the same piece on both
            // sides.
            for (var i = 0; i < scene.Parts.Count; i++)
            {
                var part = scene.Parts[i];
                var primitive = model.LogicalMeshes[i].Primitives.Single();
                // Exact equality with no tolerance: positions must reach the file unrounded and in
                // the same vertex order.
                Assert.Equal(part.Mesh.Vertices, primitive.GetVertexAccessor("POSITION").AsVector3Array().ToArray());
                Assert.Equal(part.Mesh.TriangleCount, primitive.GetTriangleIndices().Count());
                var node = model.LogicalNodes.Single(n => n.Mesh == model.LogicalMeshes[i]);
                // A piece that hangs on a bone has no skin, and the missing skin counts as 0
                // joints.
                Assert.Equal(part.IsSkinned ? part.Joints.Length : 0, node.Skin?.JointsCount ?? 0);
            }
            var body = config.GetCharacter()!.GetComponentsInChildren<SkinnedMeshRenderer>().First(r => r.Name == "Body");
            // Single also requires that body, robe and cloak share one skin, sized by the bones of
            // the body.
            Assert.Equal(body.Bones.Length, model.LogicalSkins.Single().JointsCount);

            // The very atlases and cloak texture on the character, pixel for pixel.
            var shown = new[] { editor.Parts.Textures.GetMergedTexture()!, editor.Parts.Meshes.GetMergedTexture()!, editor.Parts.Textures.GetCloakTexture()! };
            // The two atlases and the cloak texture account for the 3 in the image count below.
            var images = model.LogicalImages.Select(im => PngCodec.Decode(im.Content.Content.ToArray())!.Value).ToList();
            foreach (var texture in shown)
                Assert.Contains(images, im => im.Width == texture.Width && im.Height == texture.Height && im.Pixels.AsSpan().SequenceEqual(texture.Pixels));
            // Besides: the glow texture of the effects shown, which carry their own.
            var glows = editor.Parts.Meshes.GetFxMeshes().Select(f => f.GetMesh()).OfType<Engine.Scene.SceneObject>()
                .SelectMany(m => m.GetComponentsInChildren<MeshRenderer>()).Select(r => r.SharedMaterial?.MainTexture).OfType<Texture2D>().Distinct().Count();
            // Distinct counts a glow texture used by several effects once, so the file must not
            // store it twice. Two different glows give 3 + 2 = 5 images.
            Assert.Equal(3 + glows, images.Count);

            var report = GltfValidator.Missing == null ? GltfValidator.Validate(file) : null;
            _output.WriteLine($"{race}: {bytes / 1048576.0:F2} MB, {scene.Parts.Count} meshes, {scene.VertexCount} vertices, {scene.TriangleCount} triangles, written in {took.TotalMilliseconds:F0} ms; validator: {report?.ToString() ?? "not run"}");
            if (report != null)
            {
                Assert.True(report.Errors == 0 && report.Warnings == 0, $"{race}: {report}");
                checkedRaces++;
            }
        }
        // Keeps the loop from passing on an empty or tiny list of races.
        Assert.True(editor.Races.Count >= 3, "the pack has fewer races than the default one");
        // Skipped only here, after the loop, so that without the validator the read-back checks
        // have still run and can fail.
        Skip.If(GltfValidator.Missing != null, GltfValidator.Missing);
        Assert.Equal(editor.Races.Count, checkedRaces);
    }

    [Fact]
    public void Worn_armour_reads_in_the_file_what_it_reads_from_its_own_texture()
    {
        var editor = StartEditor();
        var race = editor.Races[0];
        Dress(editor, race);
        var character = editor.Parts.Config.Config!.GetCharacter()!;
        var model = GlbWriter.Build(CharacterCapture.Take(character, race));
        var checkedPieces = 0;
        foreach (var slot in editor.Parts.Meshes.GetMeshes().Where(s => s.GetMesh() != null))
        {
            var piece = slot.GetMesh()!.GetComponentInChildren<MeshRenderer>()!;
            var own = slot.Texture!.Current!;
            var primitive = model.LogicalMeshes.Single(m => m.Name == piece.Name).Primitives.Single();
            var image = primitive.Material.FindChannel("BaseColor")!.Value.Texture.PrimaryImage;
            var atlas = PngCodec.Decode(image.Content.Content.ToArray())!.Value;
            // Indexed below with the triangle indices of the piece itself, which works because the
            // export keeps the vertex order.
            var exported = primitive.GetVertexAccessor("TEXCOORD_0").AsVector2Array();
            var samples = 0;
            // At triangle centres: the map from a piece's coordinates to the file's is affine,
            // so a centre maps to the centre of the mapped triangle.
            var tris = piece.Mesh!.Triangles;
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var uv = (piece.Mesh.Uv[tris[t]] + piece.Mesh.Uv[tris[t + 1]] + piece.Mesh.Uv[tris[t + 2]]) / 3f;
                var at = (exported[tris[t]] + exported[tris[t + 1]] + exported[tris[t + 2]]) / 3f;
                // Texel centres only: on an edge the two lookups may round to neighbours.
                var (x, y) = (uv.X * own.Width, uv.Y * own.Height);
                // Keeps centres whose fractional part lies from 0.2 to 0.8 in both directions: x =
                // 10.4 is 0.1 from the texel centre and stays, x = 10.9 is 0.4 away and is
                // skipped. Coordinates outside the texture are skipped as well.
                if (x < 0 || y < 0 || x >= own.Width || y >= own.Height || Math.Abs(x - MathF.Floor(x) - 0.5f) > 0.3f || Math.Abs(y - MathF.Floor(y) - 0.5f) > 0.3f) continue;
                // The file's v runs from the top row of its image; the decoded pixels from the bottom.
                var ax = (int)(at.X * atlas.Width);
                // With an atlas 256 high, row 3 from the top is decoded row 256 - 1 - 3 = 252.
                var ay = atlas.Height - 1 - (int)(at.Y * atlas.Height);
                Assert.Equal(own.GetPixel((int)x, (int)y), atlas.Pixels[ay * atlas.Width + ax]);
                samples++;
            }
            // So many triangles may be skipped above that a piece could pass without a comparison;
            // this demands a minimum.
            Assert.True(samples > 10, $"{piece.Name}: only {samples} triangle centres on texel centres");
            checkedPieces++;
        }
        Assert.Equal(editor.Parts.Config.Config!.availableMeshes.Length, checkedPieces);
    }

    [SkippableFact]
    public void Materials_follow_the_shader_family_of_the_character()
    {
        var editor = StartEditor();
        var race = editor.Races[0];
        Dress(editor, race);
        var character = editor.Parts.Config.Config!.GetCharacter()!;
        foreach (var family in new[] { TextureShaderType.Unlit, TextureShaderType.Diffuse, TextureShaderType.Standard, TextureShaderType.Toon })
        {
            // Body textures and worn meshes hold their shader separately, so both are switched,
            // and the character is captured again afterwards to pick up the change.
            editor.Parts.Textures.SetShader(family);
            editor.Parts.Meshes.SetShader(family);
            var scene = CharacterCapture.Take(character, race);
            var model = GlbWriter.Build(scene);
            // One sample of each kind: the body, the cloak and the first armour piece.
            foreach (var name in new[] { "Body", "Cloak", editor.Parts.Meshes.GetMeshes()[0].GetMesh()!.Name })
            {
                var material = model.LogicalMeshes.Single(m => m.Name == name).Primitives.Single().Material;
                Assert.Equal(family == TextureShaderType.Unlit, material.Unlit);
                // An unlit material has no metallic or roughness values to compare.
                if (family == TextureShaderType.Unlit) continue;
                var surface = material.FindChannel("MetallicRoughness")!.Value;
                Assert.Equal(0f, surface.GetFactor("MetallicFactor"));
                // Standard is expected at 0.5; Diffuse and Toon at 1, fully rough.
                Assert.Equal(family == TextureShaderType.Standard ? 0.5f : 1f, surface.GetFactor("RoughnessFactor"));
            }
            Assert.True(model.LogicalMeshes.Single(m => m.Name == "Cloak").Primitives.Single().Material.DoubleSided);
            // Moves on to the next family instead of skipping the test, so the material checks run
            // for all four; the skip follows after the loop.
            if (GltfValidator.Missing != null) continue;
            var file = Path.Combine(_data, $"{family}.glb");
            CharacterExport.WriteFile(scene, file);
            var report = GltfValidator.Validate(file);
            Assert.True(report.Errors == 0 && report.Warnings == 0, $"{family}: {report}");
        }
        Skip.If(GltfValidator.Missing != null, GltfValidator.Missing);
    }

    [Fact]
    public void The_animations_pose_the_bones_as_the_editor_animator_poses_them()
    {
        var editor = StartEditor();
        var character = editor.Parts.Config.Config!.GetCharacter()!;
        // Taken without Dress, since only the skeleton and its animations matter here.
        var model = GlbWriter.Build(CharacterCapture.Take(character, "pose"));
        Assert.Equal(new[] { "idle", "walk", "run", "jump" }, model.LogicalAnimations.Select(a => a.Name));
        var animator = character.GetComponent<Animator>()!;
        // The controllers would set "speed" from the (absent) input every frame.
        foreach (var controller in character.GetComponents<Engine.Scene.Behaviour>().Where(b => b is PlayerController or PlayerMoveController or PlayerControlHandOver))
            controller.Enabled = false;
        // The file has one jump where the animator has three states, so its length must be the sum
        // of theirs. Each state contributes the first clip of its blend tree; a state with another
        // kind of motion would add 0.
        var jump = new[] { "JumpStart", "JumpAir", "JumpLand" }.Sum(n => animator.Controller!.FindState(n)!.Motion is BlendTree1D t ? ((AnimationClip)t.Children[0].Motion).Length : 0f);
        Assert.Equal(jump, model.LogicalAnimations.Single(a => a.Name == "jump").Duration, 3);

        // The animator held at the start of the idle, then of the walk (its blend on "speed").
        foreach (var (animation, speed) in new[] { ("idle", 0f), ("walk", 1f) })
        {
            animator.SetFloat("speed", speed);
            animator.Play("Locomotion");
            // Speed 0 freezes the state at its start, to match time 0 at which the file's
            // animation is sampled below.
            animator.Speed = 0f;
            // The condition is true from the outset: the call is there to step the editor, not to
            // wait for something.
            Assert.True(editor.StepUntil(() => true));
            var gltf = model.LogicalAnimations.Single(a => a.Name == animation);
            var compared = 0;
            foreach (var node in model.LogicalNodes.Where(n => n.IsSkinJoint))
            {
                var bone = FindBelow(character.Transform, node.Name);
                // World position brought into the character's own space, so that where the
                // character stands in the scene does not count.
                var expected = Vector3.Transform(bone.Position, character.Transform.WorldToLocal);
                var actual = node.GetWorldMatrix(gltf, 0f).Translation;
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{animation}: {node.Name} at {actual} in the file, {expected} in the editor");
                compared++;
            }
            // Guards against a model with few or no skin joints, for which the loop would prove
            // little.
            Assert.True(compared >= 19);
        }
    }

    private static Engine.Scene.Transform FindBelow(Engine.Scene.Transform t, string name)
    {
        // Depth first, a parent before its children, and the first match wins. Null means not
        // found in this branch, which lets the loop go on to the next child.
        if (t.SceneObject.Name == name) return t;
        foreach (var child in t.Children)
            if (FindBelow(child, name) is { } found) return found;
        return null!;
    }
}
