using System.Collections;
using System.Numerics;
using Engine.Backend;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Tavrel.Content.Armour;

namespace Tavrel.App.Developer;

/// <summary>
/// <c>--contact-sheets DIR</c>: dresses every character of the pack through the editor's own
/// managers, as a loaded preset is dressed (slot choices, then the managers' merge and
/// build), and photographs it with the editor's camera and stage, the panels hidden. Each
/// race bare and in each armour set, in the Unlit, Toon and Standard families, makes one
/// 1280 × 720 sheet per race and family (<c>Human-unlit.png</c>); a face close-up in each
/// family makes <c>Human-face.png</c>. Every race is photographed from the first race's camera
/// place. Then the window closes.
/// </summary>
public sealed class ContactSheets
{
    /// <summary>The window's and every sheet's width.</summary>
    public const int Width = 1280;

    /// <summary>The window's and every sheet's height.</summary>
    public const int Height = 720;

    /// <summary>The families the sheets show, in order.</summary>
    public static readonly TextureShaderType[] Families = { TextureShaderType.Unlit, TextureShaderType.Toon, TextureShaderType.Standard };

    // Frames drawn after the editor is idle before a picture: a new atlas uploads on its first draw.
    private const int SettleFrames = 3;
    private const int StepFrameLimit = 3000;
    private const int BodyTile = 256;
    private const int FaceTile = 426;

    private readonly World _world;
    private readonly string _folder;
    private readonly string _shots;
    private readonly IEnumerator<string?> _steps;

    /// <summary>Prepares the run; the sheets are written into <paramref name="folder"/>.</summary>
    public ContactSheets(World world, string folder)
    {
        _world = world;
        _folder = folder;
        // The single pictures are kept only until the sheets are made of them.
        _shots = Path.Combine(Path.GetTempPath(), $"tavrel-sheets-{Environment.ProcessId}");
        _steps = Steps().GetEnumerator();
    }

    /// <summary>True once every picture is taken and the sheets are written (or the run failed).</summary>
    public bool Done { get; private set; }

    /// <summary>True when the run ended with every sheet written.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>
    /// Advances the run by one frame: the path the frame about to be drawn is to be saved at,
    /// or null for a frame without a picture.
    /// </summary>
    public string? NextFrame()
    {
        if (Done) return null;
        if (_steps.MoveNext()) return _steps.Current;
        Done = true;
        return null;
    }

    private IEnumerable<string?> Steps()
    {
        foreach (var wait in WaitIdle("the editor's start")) yield return wait;
        var config = ConfigManager.Instance!;
        var camera = _world.FindAll<Camera>().FirstOrDefault();
        if (camera == null)
        {
            Fail("the scene has no camera");
            yield break;
        }
        var (home, homeRotation) = (camera.Transform.Position, camera.Transform.Rotation);
        var races = new List<string>();
        for (var r = 0; r < config.Configs.Count; r++)
        {
            if (r > 0)
            {
                config.OnNextCharacter();
                foreach (var wait in WaitIdle("a character switch")) yield return wait;
            }
            var race = config.Config!.folderName;
            races.Add(race);
            foreach (var family in Families)
            {
                TextureManager.Instance!.SetShader(family);
                MeshManager.Instance!.SetShader(family);
                foreach (var look in new[] { ArmourLook.Bare }.Concat(ArmourLook.Sets))
                {
                    Dress(look);
                    foreach (var wait in WaitIdle($"{race} {look.Name}")) yield return wait;
                    // Every race from where the camera stood for the first: sizes compare, and
                    // a short, broad race is not framed closer until it overflows its tile.
                    var holding = _world.FindAll<FollowCamera>().Where(f => f.Enabled).ToList();
                    foreach (var f in holding) f.Enabled = false;
                    camera.Transform.Position = home;
                    camera.Transform.Rotation = homeRotation;
                    foreach (var wait in Settle()) yield return wait;
                    yield return Shot(race, family, look.Name);
                    foreach (var f in holding) f.Enabled = true;
                }
                Dress(ArmourLook.Bare);
                foreach (var wait in WaitIdle($"{race} bare")) yield return wait;
                var character = config.Config.GetCharacter();
                var head = character == null ? null : Helper.FindTransform(character.Transform, "Head");
                var headAt = head?.Position ?? new Vector3(0, 1.6f, 0);
                // The editor's camera follows the character; it holds still for the close-up.
                var followers = _world.FindAll<FollowCamera>().Where(f => f.Enabled).ToList();
                foreach (var f in followers) f.Enabled = false;
                camera.Transform.Position = headAt + new Vector3(0.12f, 0.03f, 0.78f);
                camera.Transform.LookAt(headAt + new Vector3(0, 0.01f, 0));
                foreach (var wait in Settle()) yield return wait;
                yield return Shot(race, family, "face");
                camera.Transform.Position = home;
                camera.Transform.Rotation = homeRotation;
                foreach (var f in followers) f.Enabled = true;
            }
        }
        if (!Compose(races)) yield break;
        Succeeded = true;
        Console.WriteLine($"contact sheets: {races.Count * (Families.Length + 1)} written to {_folder}");
    }

    private string Shot(string race, TextureShaderType family, string look) => Path.Combine(_shots, $"{race}-{family}-{look}.png");

    // Puts a look on the current character the way a preset is restored: slot choices first,
    // then one merge and one build over them; robes and cloak shown as the look wears them.
    private static void Dress(ArmourLook look)
    {
        var textures = TextureManager.Instance!;
        var meshes = MeshManager.Instance!;
        var config = ConfigManager.Instance!.Config!;
        foreach (var renderer in config.GetShortRobeMeshes().Concat(config.GetLongRobeMeshes()).Concat(config.GetCloakMesshes()))
            renderer?.SceneObject.SetActive(false);
        var layers = new Dictionary<TextureType, TextureInfo>();
        foreach (var type in textures.currentCharacterTextures.Keys.Where(t => t != TextureType.Skin))
        {
            var (_, variant, colour) = look.Layers.FirstOrDefault(l => l.Slot == type);
            layers[type] = new TextureInfo { selectedTexture = variant, selectedColor = colour };
        }
        bool Wears(TextureType robe) => layers.TryGetValue(robe, out var info) && info.selectedTexture != 0;
        textures.RecomposeTexture(layers, look.Cloak, Wears(TextureType.RobeShort), Wears(TextureType.RobeLong));
        var armour = new Dictionary<MeshType, MeshInfo>();
        foreach (var slot in meshes.GetMeshes().Select(s => s.MeshType))
        {
            var head = look.Heads.Where(h => h.Slot == slot).Select(h => (int?)h.Mesh).FirstOrDefault();
            var piece = slot is MeshType.Hair or MeshType.Beard or MeshType.FaceFeature ? head ?? -1
                : look.Set is { } set && !look.LeaveOut.Contains(slot) ? (int)set : -1;
            armour[slot] = new MeshInfo { selectedMesh = piece, selectedTexture = 0 };
        }
        var effects = new Dictionary<FXType, MeshInfo>();
        foreach (var fx in meshes.GetFxMeshes().Select(f => f.FxType))
            effects[fx] = new MeshInfo { selectedMesh = look.Effects?.Where(e => e.Slot == fx).Select(e => (int?)e.Mesh).FirstOrDefault() ?? -1 };
        meshes.RecomposeMeshes(armour, effects);
        meshes.SetMeshColor(armour.Keys.ToArray(), look.ArmourColour);
    }

    private IEnumerable<string?> WaitIdle(string what)
    {
        for (var frames = 0; !EditorProbe.EditorIdle(); frames++)
        {
            if (frames >= StepFrameLimit)
            {
                Fail($"{what} did not finish within {StepFrameLimit} frames");
                yield break;
            }
            yield return null;
        }
        foreach (var wait in Settle()) yield return wait;
    }

    private static IEnumerable<string?> Settle()
    {
        for (var f = 0; f < SettleFrames; f++) yield return null;
    }

    // One sheet per race and family (bare and the sets side by side, the middle of each
    // picture), and one of the faces in every family.
    private bool Compose(IReadOnlyList<string> races)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var looks = new[] { ArmourLook.Bare }.Concat(ArmourLook.Sets).Select(l => l.Name).ToArray();
            foreach (var race in races)
            {
                foreach (var family in Families)
                    Write($"{race}-{family.ToString().ToLowerInvariant()}", looks.Select(l => Shot(race, family, l)).ToArray(), BodyTile);
                Write($"{race}-face", Families.Select(f => Shot(race, f, "face")).ToArray(), FaceTile);
            }
            Directory.Delete(_shots, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Fail($"a sheet could not be written: {e.Message}");
            return false;
        }
    }

    private void Write(string name, string[] shots, int tile)
    {
        const int width = Width, height = Height;
        var sheet = new Color32[width * height];
        Array.Fill(sheet, new Color32(24, 26, 31, 255));
        var x0 = (width - tile * shots.Length) / 2;
        for (var i = 0; i < shots.Length; i++)
        {
            var decoded = PngCodec.Decode(File.ReadAllBytes(shots[i])) ?? throw new InvalidDataException($"{shots[i]} is not a picture");
            var (w, h, pixels) = decoded;
            var sx = (w - tile) / 2;
            for (var y = 0; y < Math.Min(h, height); y++)
                for (var x = 0; x < tile; x++)
                {
                    var px = x + sx;
                    if (px < 0 || px >= w) continue;
                    // A thin gap keeps the tiles apart.
                    if (x < 1 || x >= tile - 1) continue;
                    sheet[y * width + x0 + i * tile + x] = pixels[y * w + px];
                }
        }
        var path = Path.Combine(_folder, name + ".png");
        File.WriteAllBytes(path, PngCodec.Encode(sheet, width, height));
    }

    private void Fail(string message)
    {
        Log.Error($"contact sheets: {message}");
        Done = true;
    }
}
