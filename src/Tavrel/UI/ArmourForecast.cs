using Engine.Services;
using Tavrel.Mesh;

namespace Tavrel;

/// <summary>
/// The armour textures the mesh step of a Randomise will wear, worked out at the click.
/// The mesh step runs only when the skin merge has ended, and the textures it then chooses
/// would load in the frames after it, holding the armour atlas (and the new look) back by
/// a frame or more. Its draws come from the click's seeded sequence, so a twin of that
/// sequence, standing where the mesh step will start, tells them in advance: the same draws
/// in the same order as <see cref="MeshManager.OnRandom"/>, <see cref="MeshManager.OnRandomFX"/>
/// and the colour steps make. The textures found are only asked for ahead; a forecast that
/// misses (a later click, a busy manager) costs a load and nothing else.
/// </summary>
internal static class ArmourForecast
{
    /// <summary>
    /// The texture, variant and colour each slot of <paramref name="types"/> will wear after
    /// the mesh step, for the slots it puts a mesh on; draws from <paramref name="twin"/>.
    /// </summary>
    /// <param name="meshes">The mesh manager whose current character the step edits.</param>
    /// <param name="twin">A sequence standing where the mesh step's will start.</param>
    /// <param name="types">The slots the step randomises.</param>
    /// <param name="sameTypes">Groups whose later members copy their first.</param>
    /// <param name="fx">The effect slots the step randomises after the armour.</param>
    /// <param name="followColour">The colour the slots of <paramref name="followers"/> take, or null.</param>
    /// <param name="followers">The slots whose colour follows the texture colour.</param>
    /// <param name="drawColours">Whether the step then draws a colour for every other slot.</param>
    public static List<(AbstractTexture Texture, int Variant, int Colour)> Wear(MeshManager meshes, Random twin,
        MeshType[] types, MeshType[][] sameTypes, FXType[] fx, int? followColour, MeshType[] followers, bool drawColours)
    {
        var worn = new List<(AbstractTexture, int, int)>();
        if (!meshes.IsReady) return worn;
        var slots = meshes.currentCharacterMeshes;
        var plan = new Dictionary<MeshType, (int Mesh, int Variant, int Colour)>();
        using var scope = RandomSource.Use(twin);

        // The shuffle: each slot but the later members of a group draws a mesh (or none),
        // then a variant of that mesh's texture.
        var drawn = types.ToList();
        foreach (var group in sameTypes)
            for (var i = 1; i < group.Length; i++) drawn.Remove(group[i]);
        foreach (var type in drawn)
        {
            if (slots.GetValueOrDefault(type) is not { } slot) continue;
            var mesh = RandomSource.Range(-1, slot.MeshesCount);
            var texture = TextureOf(slot, mesh);
            var variant = texture == null ? 0 : RandomSource.Range(0, texture.textures.Length);
            plan[type] = (mesh, variant, texture?.SelectedColor ?? 0);
        }
        foreach (var group in sameTypes)
        {
            if (group.Length == 0 || !plan.TryGetValue(group[0], out var leader)) continue;
            for (var i = 1; i < group.Length; i++)
                if (slots.ContainsKey(group[i])) plan[group[i]] = leader;
        }
        // The effects draw one each.
        foreach (var type in fx)
            if (meshes.currentCharacterFxMeshes.GetValueOrDefault(type) is { } effect) RandomSource.Range(-1, effect.MeshesCount);
        // The colours: those that follow the texture colour, then one drawn per other slot or group.
        var follow = followColour == null ? Array.Empty<MeshType>() : followers;
        foreach (var type in follow)
            if (plan.TryGetValue(type, out var choice)) plan[type] = choice with { Colour = followColour!.Value };
        if (drawColours)
        {
            var members = sameTypes.SelectMany(g => g.Skip(1)).ToHashSet();
            foreach (var type in types)
            {
                if (members.Contains(type) || Array.IndexOf(follow, type) >= 0) continue;
                if (slots.GetValueOrDefault(type) is not { } slot) continue;
                var choice = plan.TryGetValue(type, out var planned) ? planned : (Mesh: slot.SelectedMesh, Variant: slot.Texture?.SelectedTexture ?? 0, Colour: 0);
                if (TextureOf(slot, choice.Mesh) is not { } texture) continue;
                var v = choice.Variant;
                var count = v >= 0 && v < texture.textures.Length ? texture.textures[v].Length : 0;
                var colour = RandomSource.Range(0, count);
                var group = sameTypes.FirstOrDefault(g => g.Length > 0 && g[0] == type) ?? new[] { type };
                foreach (var member in group)
                    if (plan.TryGetValue(member, out var m)) plan[member] = m with { Colour = colour };
            }
        }

        foreach (var (type, (mesh, variant, colour)) in plan)
            if (mesh >= 0 && TextureOf(slots[type]!, mesh) is { } texture) worn.Add((texture, variant, colour));
        return worn;
    }

    // The texture slot a slot reads with mesh `mesh` worn (the first one with none), as its Texture does.
    private static AbstractTexture? TextureOf(AbstractMesh slot, int mesh)
    {
        var textures = slot.MeshTextures;
        if (textures.Count == 0) return null;
        return mesh >= 0 && mesh < textures.Count ? textures[mesh] : textures[0];
    }
}
