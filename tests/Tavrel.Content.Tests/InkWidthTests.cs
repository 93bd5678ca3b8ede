using System.Numerics;
using Tavrel.Content.Characters;
using Tavrel.Content.Geometry;
using Tavrel.Content.Pack;

namespace Tavrel.Content.Tests;

public class InkWidthTests
{
    public static TheoryData<string> Races => new() { "Human", "Orc" };

    // The ink's share at a vertex of the shipped body nearest to a head chart point.
    private static float ShareAt(RaceContent race, Vector3 p)
    {
        var mesh = race.BodyMesh;
        var i = Enumerable.Range(0, mesh.Vertices.Length).MinBy(k => Vector3.DistanceSquared(mesh.Vertices[k], p));
        return mesh.Normals[i].Length();
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Open_skin_keeps_the_full_ink_line_and_the_mouth_and_eyes_draw_none(string race)
    {
        var content = new RaceContent(RaceShape.All.Single(r => r.Key == race));
        var body = content.Body;
        // The ink pass pushes the skin out along these normals: on open skin the silhouette
        // keeps its full line; between the lips and on the eyes a pushed hull pokes out in front.
        var cases = new (string Where, Vector3 P, bool Ink)[]
        {
            ("the crown", body.HeadAt(0.5f, 0.97f), true),
            ("the back of the head", body.HeadAt(0f, 0.45f), true),
            ("the side of the cheek", body.HeadAt(0.27f, 0.3f), true),
            ("the line between the lips", body.HeadAt(0.5f, FaceLayout.MouthV), false),
            ("the front of the left eye", body.EyeCenter(1) + Vector3.UnitZ * body.EyeRadius, false),
        };
        foreach (var (where, p, ink) in cases)
        {
            var share = ShareAt(content, p);
            Assert.True(ink ? share > 0.9f : share < 0.1f, $"{race}: {where} has an ink share of {share}");
        }
        // Only the length carries the ink, and no normal is cut to nothing.
        var mesh = content.BodyMesh;
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), InkWidth.Least - 1e-4f, 1 + 1e-4f));
    }
}
