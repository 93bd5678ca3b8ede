using System.Numerics;
using Engine.Rendering;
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
        var width = cell * 10;
        var height = cell * slots.Length;
        var sheet = new Color32[width * height];
        Parallel.For(0, slots.Length, row =>
        {
            var type = slots[row];
            var rect = type == TextureType.Cloak ? new PixelRect(0, 0, 512, 512) : SkinAtlas.SlotRect(type);
            var y = height - (row + 1) * cell;
            var col = 0;
            for (var v = 0; v < OverlayPainter.VariantCount(type) && col < 5; v++, col++)
                AtlasComposer.Blit(sheet, width, col * cell + 2, y + 2, cell - 4, cell - 4, OverlayPainter.Paint(type, v, Math.Min(1, OverlayPainter.ColourCount(type) - 1)), rect.Width, rect.Height);
            for (var c = 0; c < OverlayPainter.ColourCount(type) && col < 10; c++, col++)
                AtlasComposer.Blit(sheet, width, col * cell + 2, y + 2, cell - 4, cell - 4, OverlayPainter.Paint(type, 1, c), rect.Width, rect.Height);
        });
        return (sheet, width, height);
    }

    /// <summary>One race: bare, in clothes, in a robe and cloak; front and three-quarter views.</summary>
    public static (Color32[] Pixels, int Width, int Height) Race(RaceShape shape)
    {
        var body = new BodyModel(shape);
        var bodyMesh = new MeshBuilder().AddRange(body.Body).Build("Body", body.Skeleton.BindPoses());
        var skin = SkinPainter.Paint(body, 0, 1);
        var bare = AtlasComposer.Compose(skin, Array.Empty<(TextureType, Color32[])>());
        var dressed = AtlasComposer.Compose(skin, new (TextureType, int, int)[]
        {
            (TextureType.Eye, 1, 4), (TextureType.Eyebrow, 1, 1), (TextureType.Hair, 1, 1), (TextureType.Beard, 2, 1),
            (TextureType.Pants, 1, 1), (TextureType.Torso, 1, 3), (TextureType.Shoe, 3, 1), (TextureType.Glove, 2, 1), (TextureType.Belt, 1, 1),
        }.Select(l => (l.Item1, OverlayPainter.Paint(l.Item1, l.Item2, l.Item3))));
        var robed = AtlasComposer.Compose(skin, new (TextureType, int, int)[]
        {
            (TextureType.Eye, 2, 2), (TextureType.Eyebrow, 2, 0), (TextureType.Hair, 2, 0), (TextureType.FaceFeature, 1, 3),
            (TextureType.Torso, 3, 2), (TextureType.Shoe, 2, 0), (TextureType.Glove, 1, 0), (TextureType.RobeLong, 3, 3), (TextureType.Belt, 3, 2),
        }.Select(l => (l.Item1, OverlayPainter.Paint(l.Item1, l.Item2, l.Item3))));
        var robeMesh = new MeshBuilder().AddRange(body.LongRobe).Build("RobeLong");
        var cloakMesh = new MeshBuilder().AddRange(body.Cloak).Build("Cloak");
        var cloakTex = OverlayPainter.Paint(TextureType.Cloak, 2, 3);

        const int cellW = 300, cellH = 520;
        var width = cellW * 6;
        var sheet = new SoftwareView(width, cellH, new Color32(40, 44, 52, 255));
        var views = new (Color32[] Atlas, bool Robe, float Yaw)[]
        {
            (bare, false, 0), (bare, false, -0.7f), (dressed, false, 0), (dressed, false, -0.7f), (robed, true, 0), (robed, true, 2.4f),
        };
        var ppm = cellH / (2.0f * shape.Height) * 0.95f;
        for (var i = 0; i < views.Length; i++)
        {
            var view = new SoftwareView(cellW, cellH, new Color32(40, 44, 52, 255));
            var center = new Vector3(0, 0.95f * shape.Height, 0);
            view.Draw(bodyMesh, views[i].Atlas, 1024, 1024, Matrix4x4.Identity, views[i].Yaw, center, ppm);
            if (views[i].Robe)
            {
                view.Draw(robeMesh, views[i].Atlas, 1024, 1024, Matrix4x4.Identity, views[i].Yaw, center, ppm);
                view.Draw(cloakMesh, cloakTex, 512, 512, Matrix4x4.Identity, views[i].Yaw, center, ppm);
            }
            for (var y = 0; y < cellH; y++)
                Array.Copy(view.Pixels, y * cellW, sheet.Pixels, y * width + i * cellW, cellW);
        }
        return (sheet.Pixels, width, cellH);
    }
}
