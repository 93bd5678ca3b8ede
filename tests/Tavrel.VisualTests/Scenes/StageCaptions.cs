using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Tavrel.VisualTests.Scenes;

/// <summary>Captions drawn over the demo stages: a title card and name cards under the figures.</summary>
public static class StageCaptions
{
    /// <summary>Adds a canvas (and the world's UI system) and returns the canvas object.</summary>
    public static SceneObject AddCanvas(World world)
    {
        world.GetOrAddSystem<UiSystem>();
        var canvas = new SceneObject("Captions");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A title card centred at the top of the screen.</summary>
    public static void Title(SceneObject canvas, string title, string subtitle)
    {
        var card = UiNode.Create("Title", canvas, r => r.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(460, 70)));
        card.AddComponent<Image>(i => i.Shadow = true);
        Text(card, title, new Vector2(0, 10), new Vector2(460, 30), FontFace.Heading, Theme.Dark.HeadingSize, Theme.Dark.Accent);
        Text(card, subtitle, new Vector2(0, 40), new Vector2(460, 20), FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
    }

    /// <summary>A name card near the bottom of the screen, under where a world point appears.</summary>
    public static void NameCard(SceneObject canvas, Camera camera, Vector3 under, string name, string line)
    {
        var x = camera.WorldToScreenPoint(under, new Vector2(1280, 720)).X / 1280f;
        var card = UiNode.Create(name, canvas, r => r.Place(new Vector2(x, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(210, 62)));
        card.AddComponent<Image>(i => i.Shadow = true);
        Text(card, name, new Vector2(0, 8), new Vector2(210, 26), FontFace.Strong, Theme.Dark.BodySize, Theme.Dark.Text);
        Text(card, line, new Vector2(0, 34), new Vector2(210, 18), FontFace.Body, Theme.Dark.SmallSize, Theme.Dark.TextMuted);
    }


    private static void Text(SceneObject parent, string text, Vector2 at, Vector2 size, FontFace face, float fontSize, Color32 color)
        => UiNode.Create(text, parent, r => r.Place(Vector2.Zero, Vector2.Zero, at, size)).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.Face = face;
            l.FontSize = fontSize;
            l.Color = color;
            l.Align = TextAlign.Center;
        });
}
