/*
 * Renders review images of the generated figures and textures into plain pixel arrays, which the
 * caller gets back with their width and height. Textures and races are painted by the painters,
 * laid into one atlas by AtlasComposer, and drawn as meshes by SoftwareView, one small view per
 * cell that is then copied into a larger sheet. The three entry points are independent and keep no
 * state between calls. The two grid sheets fill their rows in parallel, each row writing only its
 * own band of the shared array.
 */
using System.Numerics;
using Engine.Rendering;
using Tavrel.Content.Armour;
using Tavrel.Content.Atlas;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.Content.Painting;

namespace Tavrel.Content.Preview;

/// <summary>
/// Contact sheets of the generated content: every slot's textures as thumbnails, and each
/// race bare and dressed from the front and at three quarters, drawn by the software view.
/// </summary>
public static class ContactSheet
{
    /// <summary>A sheet of every overlay slot: one row per slot, variants across in colour 1, then the colours of variant 1.</summary>
    public static (Color32[] Pixels, int Width, int Height) Textures()
    {
        const int cell = 128;
        var slots = SkinAtlas.AllSlots.Where(t => t != TextureType.Skin).ToArray();
        // Ten cells fit across: at most five variants, then colours up to the tenth. A slot with 3
        // variants therefore has room for 7 colours, and cells left over keep the zeroed default
        // pixel.
        var width = cell * 10;
        var height = cell * slots.Length;
        var sheet = new Color32[width * height];
        Parallel.For(0, slots.Length, row =>
        {
            var type = slots[row];
            // The cloak has a 512 × 512 texture of its own instead of a rectangle in the atlas.
            // The size must match what the painter returns, because Blit uses it to index the
            // pixels.
            var rect = type == TextureType.Cloak ? new PixelRect(0, 0, 512, 512) : SkinAtlas.SlotRect(type);
            // Row 0 takes the highest rows of the buffer: with 3 slots it starts at y = 256 and
            // the last slot at 0.
            var y = height - (row + 1) * cell;
            var col = 0;
            // A slot with a single colour falls back to colour 0. The 2 pixel inset leaves a 4
            // pixel gap between neighbouring thumbnails.
            for (var v = 0; v < OverlayPainter.VariantCount(type) && col < 5; v++, col++)
                AtlasComposer.Blit(sheet, width, col * cell + 2, y + 2, cell - 4, cell - 4, OverlayPainter.Paint(type, v, Math.Min(1, OverlayPainter.ColourCount(type) - 1)), rect.Width, rect.Height);
            for (var c = 0; c < OverlayPainter.ColourCount(type) && col < 10; c++, col++)
                AtlasComposer.Blit(sheet, width, col * cell + 2, y + 2, cell - 4, cell - 4, OverlayPainter.Paint(type, 1, c), rect.Width, rect.Height);
        });
        return (sheet, width, height);
    }

    /// <summary>
    /// The bare heads of every race, one row each: painted from the front, at three quarters
    /// and in profile, then in plain clay from the front and in profile, so the form shows
    /// without the light the skin has painted in. <paramref name="span"/> metres fit across a
    /// cell, centred <paramref name="drop"/> metres under the head's middle and
    /// <paramref name="ahead"/> in front of it (a close look at the mouth: 0.12, 0.04, 0.08).
    /// </summary>
    public static (Color32[] Pixels, int Width, int Height) Faces(float span = 0.3f, float drop = 0.03f, float ahead = 0)
    {
        const int cellW = 256, cellH = 300;
        // Order matters: the first three yaws are drawn with the painted skin, the rest in clay.
        var yaws = new[] { 0f, -0.8f, -MathF.PI / 2, 0f, -MathF.PI / 2 };
        var races = RaceShape.All;
        var width = cellW * yaws.Length;
        var height = cellH * races.Length;
        var sheet = new Color32[width * height];
        // A 2 × 2 texture of one colour, so the mesh's texture coordinates make no difference.
        var clay = Enumerable.Repeat(new Color32(190, 180, 170, 255), 4).ToArray();
        Parallel.For(0, races.Length, row =>
        {
            var body = new BodyModel(races[row]);
            var mesh = new MeshBuilder().AddRange(body.Body).Build("Body", body.Skeleton.BindPoses());
            var skin = AtlasComposer.Compose(SkinPainter.Paint(body, 0, 1), Array.Empty<(TextureType, Color32[])>());
            for (var i = 0; i < yaws.Length; i++)
            {
                var view = new SoftwareView(cellW, cellH, new Color32(40, 44, 52, 255));
                var painted = i < 3;
                // The last argument is pixels per metre: a span of 0.3 gives 256 / 0.3 ≈ 853, so
                // the 300 pixel height shows about 0.35 m.
                view.Draw(mesh, painted ? skin : clay, painted ? 1024 : 2, painted ? 1024 : 2, Matrix4x4.Identity, yaws[i], body.HeadCenter + new Vector3(0, -drop, ahead), cellW / span);
                var y0 = height - (row + 1) * cellH;
                for (var y = 0; y < cellH; y++)
                    Array.Copy(view.Pixels, y * cellW, sheet, (y0 + y) * width + i * cellW, cellW);
            }
        });
        return (sheet, width, height);
    }

    /// <summary>One race: bare, in clothes, in a robe and cloak; front and three-quarter views.</summary>
    public static List<(string Name, Color32[] Pixels, int Width, int Height)> Race(RaceShape shape)
    {
        var body = new BodyModel(shape);
        var bodyMesh = new MeshBuilder().AddRange(body.Body).Build("Body", body.Skeleton.BindPoses());
        var skin = SkinPainter.Paint(body, 0, 1);
        var bare = AtlasComposer.Compose(skin, Array.Empty<(TextureType, Color32[])>());
        // Each entry is slot, variant, colour. Layers go on in this order, so where two rectangles
        // overlap the later one covers the earlier.
        var dressed = AtlasComposer.Compose(skin, new (TextureType, int, int)[]
        {
            (TextureType.Eye, 1, 4), (TextureType.Eyebrow, 1, 1), (TextureType.Hair, 1, 1), (TextureType.Beard, 2, 1),
            (TextureType.Pants, 1, 1), (TextureType.Torso, 1, 3), (TextureType.Shoe, 3, 1), (TextureType.Glove, 2, 1), (TextureType.Belt, 1, 1),
        }.Select(l => (l.Item1, OverlayPainter.Paint(l.Item1, l.Item2, l.Item3))));
        // The long robe is painted into this atlas too, which is why the robe mesh is later drawn
        // with the atlas and not with a texture of its own.
        var robed = AtlasComposer.Compose(skin, new (TextureType, int, int)[]
        {
            (TextureType.Eye, 2, 2), (TextureType.Eyebrow, 2, 0), (TextureType.Hair, 2, 0), (TextureType.FaceFeature, 1, 3),
            (TextureType.Torso, 3, 2), (TextureType.Shoe, 2, 0), (TextureType.Glove, 1, 0), (TextureType.RobeLong, 3, 3), (TextureType.Belt, 3, 2),
        }.Select(l => (l.Item1, OverlayPainter.Paint(l.Item1, l.Item2, l.Item3))));
        var robeMesh = new MeshBuilder().AddRange(body.LongRobe).Build("RobeLong");
        var cloakMesh = new MeshBuilder().AddRange(body.Cloak).Build("Cloak");
        var cloakTex = OverlayPainter.Paint(TextureType.Cloak, 2, 3);

        var armour = new ArmourModel(body);
        // Set 0 takes the first piece of each slot and set 1 the second. ElementAt runs before the
        // filter, so even a slot that is then dropped must have that many pieces or this throws.
        // Set 0 leaves out face feature and hair, set 1 the helm. Meshes are built with the anchor
        // subtracted, and Offset puts it back when they are drawn.
        var worn = new[] { 0, 1 }.Select(set => Enum.GetValues<MeshType>().Select(slot => armour.OfSlot(slot).ElementAt(set == 0 ? 0 : 1))
            .Where(p => set == 0 ? p.Slot != MeshType.FaceFeature && p.Slot != MeshType.Hair : p.Slot != MeshType.Helm)
            .Select(p => (Mesh: new MeshBuilder(-armour.AnchorPosition(p)).AddRange(p.Parts).Build(p.Name), p, Offset: armour.AnchorPosition(p),
                Texture: ArmourPainter.Paint(p.Kind, set, set == 0 ? 4 : 1))).ToArray()).ToArray();

        // The Atlas numbers in the table below index this array: 0 bare, 1 dressed, 2 robed.
        var atlases = new[] { bare, dressed, robed };
        // (atlas, robe and cloak, armour set or −1, yaw, close-up of the head)
        var sheets = new (int Atlas, bool Robe, int Armour, float Yaw, bool Head)[][]
        {
            new[] { (0, false, -1, 0f, false), (0, false, -1, -0.7f, false), (1, false, -1, 0f, false), (1, false, -1, -0.7f, false) },
            new[] { (2, true, -1, 0f, false), (2, true, -1, 2.6f, false), (1, false, 0, 0f, false), (1, false, 1, -0.7f, false) },
            new[] { (0, false, -1, 0f, true), (0, false, -1, -0.8f, true), (1, false, 1, 0f, true), (1, false, 0, -0.6f, true) },
        };
        var result = new List<(string, Color32[], int, int)>();
        const int cellW = 390, cellH = 680;
        for (var si = 0; si < sheets.Length; si++)
        {
            var cells = sheets[si];
            var width = cellW * cells.Length;
            // Serves only as a pixel buffer already filled with the background; nothing is drawn
            // into it directly.
            var sheet = new SoftwareView(width, cellH, new Color32(40, 44, 52, 255));
            for (var i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                var view = new SoftwareView(cellW, cellH, new Color32(40, 44, 52, 255));
                var center = cell.Head ? body.HeadCenter - new Vector3(0, 0.02f, 0) : new Vector3(0, 0.95f * shape.Height, 0);
                // Full figures scale with the race's height, so tall and short races fill the cell
                // alike: at Height 1 this is 323 pixels per metre, showing about -0.1 to 2.0 m.
                // Close-ups keep a fixed 0.34 m across, so head sizes can be compared between
                // races.
                var ppm = cell.Head ? cellW / 0.34f : cellH / (2.0f * shape.Height) * 0.95f;
                var atlas = atlases[cell.Atlas];
                view.Draw(bodyMesh, atlas, 1024, 1024, Matrix4x4.Identity, cell.Yaw, center, ppm);
                if (cell.Robe)
                {
                    view.Draw(robeMesh, atlas, 1024, 1024, Matrix4x4.Identity, cell.Yaw, center, ppm);
                    view.Draw(cloakMesh, cloakTex, 512, 512, Matrix4x4.Identity, cell.Yaw, center, ppm);
                }
                // -1 means no armour.
                if (cell.Armour >= 0)
                    foreach (var piece in worn[cell.Armour])
                        view.Draw(piece.Mesh, piece.Texture, 512, 512, Matrix4x4.CreateTranslation(piece.Offset), cell.Yaw, center, ppm);
                // The sheet is one cell high, so rows keep their y and only the column offset
                // changes.
                for (var y = 0; y < cellH; y++)
                    Array.Copy(view.Pixels, y * cellW, sheet.Pixels, y * width + i * cellW, cellW);
            }
            result.Add(($"{shape.Key.ToLowerInvariant()}-{si}", sheet.Pixels, width, cellH));
        }
        return result;
    }
}
