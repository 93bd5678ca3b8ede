using System.Collections;
using Engine.Rendering;
using Engine.Services;
using Textures = Tavrel.Textures;

namespace Tavrel;

public partial class TextureManager
{
    // The merge yields a frame after blending more than this many source pixels since its
    // last pause (transparent ones count too), so one frame never composes the whole atlas.
    private const int PausePixels = 500_000;

    /// <summary>
    /// The least time a skin merge takes before the new look shows (zero, the default, adds
    /// nothing): for a driver of the real window that must act while the editor is busy.
    /// </summary>
    public static TimeSpan DeveloperMergeHold { get; set; }

    /// <summary>
    /// The skin-atlas merge: waits for the changed layers, copies the base into the working
    /// buffer, blends every other layer over it in merge order (pausing a frame after each
    /// layer that brings the count past the pause limit), then puts the new atlas on the
    /// character, raises <see cref="OnTextureChanged"/>, clears its lists, frees unused
    /// assets and becomes ready.
    /// </summary>
    internal IEnumerator MergeTextures()
    {
        IsReady = false;
        var held = DeveloperMergeHold > TimeSpan.Zero ? System.Diagnostics.Stopwatch.StartNew() : null;
        for (var i = 0; i < mergeTypes.Count; i++)
        {
            if (!currentCharacterTextures.TryGetValue(mergeTypes[i], out var slot)) continue;
            while (!slot.IsReady) yield return null;
        }
        // Layers the merge reads but was not told to wait for (a layer cleared to a colour
        // never loaded, say) are waited for as well: the merge never reads a missing texture.
        foreach (var slot in sortTextures.Skip(1))
            while (IsBlended(slot) && !slot.IsReady) yield return null;
        while (sortTextures.Length > 0 && !sortTextures[0].IsReady) yield return null;
        while (held != null && held.Elapsed < DeveloperMergeHold) yield return null;

        if (sortTextures.Length == 0)
        {
            Log.Error($"\"{characterRace}\" has no texture layers; its atlas stays as it was.");
        }
        else
        {
            var atlasBase = sortTextures[0];
            // Every layer is known before the first is blended, so the compose can leave out
            // what later opaque layers hide; the frames it pauses after stay as they are.
            DecodeLayers(atlasBase);
            var layers = new List<Textures.AtlasLayer>();
            foreach (var slot in sortTextures.Skip(1))
                if (IsBlended(slot) && TryLayer(slot, atlasBase, out var layer)) layers.Add(layer);
            var composing = BeginCompose(atlasBase, layers);
            var counter = 0;
            var inBatch = 0;
            foreach (var layer in layers)
            {
                inBatch++;
                counter += layer.Pixels.Length;
                if (counter <= PausePixels) continue;
                if (composing) _composer.Blend(inBatch);
                inBatch = 0;
                counter = 0;
                yield return null;
            }
            if (composing) _composer.Blend(inBatch);
            mergedTexture = NewAtlas(atlasBase);
        }

        UpdateModelRenderers();
        OnTextureChanged?.Invoke(this, EventArgs.Empty);
        ignoreTypes = null;
        mergeCoroutine = null;
        mergeTypes.Clear();
        if (SceneObject.World != null) ReleaseUnusedAssets(SceneObject.World);
        IsReady = true;
    }

    // Images read for the first time since they were loaded are decoded on all cores at
    // once, rather than one after another as the layers are read.
    private void DecodeLayers(AbstractTexture atlasBase)
    {
        var fresh = sortTextures.Where(s => s == atlasBase || IsBlended(s))
            .Select(s => s.TextureToRead()).OfType<Texture2D>().Where(t => !t.IsDecoded).ToArray();
        if (fresh.Length > 1) Engine.Tasks.ParallelBands.Shared.Run(fresh.Length, i => fresh[i].Decode());
    }

    // The cloak is drawn on its own meshes, and ignored layers sit this merge out.
    private bool IsBlended(AbstractTexture slot)
        => slot.Type != TextureType.Cloak && (ignoreTypes == null || Array.IndexOf(ignoreTypes, slot.Type) < 0);

    // The layer of a slot to blend, or false when it has no texture (the loader found none)
    // or a texture that does not fit its rectangle in the atlas.
    private bool TryLayer(AbstractTexture slot, AbstractTexture atlasBase, out Textures.AtlasLayer layer)
    {
        layer = default;
        var pixels = slot.GetPixels32();
        if (pixels == null) return false;
        layer = new Textures.AtlasLayer(pixels, slot.x, slot.y, slot.width, slot.height);
        if (Textures.AtlasBlend.Fits(layer, atlasBase.width, atlasBase.height)
            && atlasBase.width * atlasBase.height <= changedPixels.Length)
        {
            // A slot's pixel arrays never change once read, so their span index is kept with them.
            layer = layer with { Spans = Textures.LayerSpans.Of(pixels, slot.width) };
            return true;
        }
        Log.Error($"The {slot.Type} texture of \"{characterRace}\" ({pixels.Length} pixels) does not fit its {slot.width} × {slot.height} rectangle; it is left out of the atlas.");
        return false;
    }

    // Starts the compose of the working buffer: the base, then the layers in order.
    // False when the base slot gives no rows to compose into.
    private bool BeginCompose(AbstractTexture atlasBase, List<Textures.AtlasLayer> layers)
    {
        var width = atlasBase.width;
        var rows = Math.Min(atlasBase.height, changedPixels.Length / Math.Max(width, 1));
        if (width <= 0 || rows <= 0) return false;
        basedPixels = atlasBase.GetPixels32() ?? Array.Empty<Color32>();
        if (basedPixels.Length == 0)
            Log.Error($"The {atlasBase.Type} texture of \"{characterRace}\" is missing; the atlas is composed on a transparent base.");
        _composer.Begin(changedPixels, width, rows, basedPixels, layers);
        return true;
    }

    private Texture2D NewAtlas(AbstractTexture atlasBase)
    {
        var atlas = new Texture2D(atlasBase.width, atlasBase.height, characterRace + " skin atlas");
        var n = Math.Min(atlas.Pixels.Length, changedPixels.Length);
        changedPixels.AsSpan(0, n).CopyTo(atlas.Pixels);
        // Its smaller levels are made here on all cores, which costs less than the GPU's
        // making them on a software rasteriser in the frame that first draws the atlas.
        atlas.ApplyWithLevels(MipChain.Build(atlas.Pixels, atlas.Width, atlas.Height, onAllCores: true));
        return atlas;
    }
}
