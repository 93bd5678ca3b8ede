using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Tavrel.Tests.Presets;

/// <summary>
/// A headless world with a save manager over fake managers, in a throw-away data folder.
/// <see cref="Dress"/> sets a look whose images are small solid textures of one shade.
/// </summary>
public sealed class PresetFixture : IDisposable
{
    public PresetFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "tavrel-presets-" + Guid.NewGuid().ToString("N"));
        AppPaths.SetDataDirectory(Path.Combine(Root, "data"));
        World = new World();
        Manager = new SceneObject("SaveManager").AddComponent<SaveManager>(m =>
        {
            m.textureManager = Textures;
            m.meshManager = Meshes;
        });
        Dress(1);
    }

    public string Root { get; }
    public World World { get; }
    public SaveManager Manager { get; }
    internal FakePresetTextures Textures { get; } = new();
    internal FakePresetMeshes Meshes { get; } = new();

    /// <summary>A look numbered <paramref name="look"/>: cloak variant, robe and mesh choices and image shades follow it.</summary>
    public void Dress(int look)
    {
        Textures.Merged = Solid(8, 8, look, 10);
        Textures.Cloak = Solid(4, 4, look, 20);
        Meshes.ArmorTexture = Solid(16, 16, look, 30);
        Textures.Slots.Clear();
        Textures.Slots.AddRange(new[]
        {
            new TextureSlotChoice(TextureType.Skin, 0, look),
            new TextureSlotChoice(TextureType.RobeLong, 0, 1),
            new TextureSlotChoice(TextureType.RobeShort, look, 2),
            new TextureSlotChoice(TextureType.Cloak, look, 0),
        });
        Meshes.Meshes.Clear();
        Meshes.Meshes.AddRange(new[] { new MeshSlotChoice(MeshType.Torso, look, 1), new MeshSlotChoice(MeshType.Hair, -1, 2) });
        Meshes.FxMeshes.Clear();
        Meshes.FxMeshes.Add(new FxSlotChoice(FXType.Eye, look - 1));
    }

    /// <summary>The shade of look <paramref name="look"/> for an image kind.</summary>
    public static Color32 Shade(int look, int kind) => new((byte)(look * 40), (byte)kind, 200, 255);

    public static Texture2D Solid(int w, int h, int look, int kind)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.Pixels, Shade(look, kind));
        // One marked pixel at the bottom left shows the rows are not flipped on the way.
        t.Pixels[0] = new Color32(1, 2, 3, 255);
        return t;
    }

    /// <summary>Saves under <paramref name="name"/> and steps until the save has ended.</summary>
    public void Save(string name) => Manager.SaveAndWait(name, Step);

    /// <summary>Steps until the running save has ended.</summary>
    public void FinishSave() => Manager.FinishSave(Step);

    /// <summary>Staging files left anywhere in the fixture's folder, of any writer.</summary>
    public string[] StagingFiles()
        => Directory.Exists(Root)
            ? Directory.GetFiles(Root, "*", SearchOption.AllDirectories).Where(f => StagingName.OwnerOf(f) != null || f.EndsWith(".saving")).ToArray()
            : Array.Empty<string>();

    /// <summary>Steps one frame.</summary>
    public void Step() => World.Step(1 / 60f);

    public void Dispose()
    {
        AppPaths.SetDataDirectory(null);
        World.Current = null;
        try
        {
            MakeWritable(Root);
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    private static void MakeWritable(string root)
    {
        if (!Directory.Exists(root) || OperatingSystem.IsWindows()) return;
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
