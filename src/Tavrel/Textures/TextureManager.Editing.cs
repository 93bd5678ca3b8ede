namespace Tavrel;

public partial class TextureManager
{
    // Lower garments in the order the randomiser moves off their empty variant.
    private static readonly TextureType[] ClothCandidates = { TextureType.RobeLong, TextureType.RobeShort, TextureType.Pants };

    /// <summary>
    /// Steps the first present layer of <paramref name="types"/> (the leader) one variant on
    /// and gives the others its new variant; then puts <paramref name="clearTypes"/> back to
    /// variant 0 and merges. Ignored while a merge runs.
    /// </summary>
    public void OnNextTexture(TextureType[] types, TextureType[]? clearTypes) => StepTexture(types, clearTypes, forward: true);

    /// <summary>The same as <see cref="OnNextTexture"/>, one variant back.</summary>
    public void OnPrevTexture(TextureType[] types, TextureType[]? clearTypes) => StepTexture(types, clearTypes, forward: false);

    /// <summary>Steps the leader one colour on, the others follow its colour; merges. Ignored while a merge runs.</summary>
    public void OnNextColor(TextureType[] types) => StepColor(types, +1);

    /// <summary>Steps the leader one colour back, the others follow its colour; merges. Ignored while a merge runs.</summary>
    public void OnPrevColor(TextureType[] types) => StepColor(types, -1);

    /// <summary>Every present layer back to variant 0; merges. Ignored while a merge runs.</summary>
    public void OnResetTexure(TextureType[] types)
    {
        if (!IsReady) return;
        ResetTexture(types);
        OnChangeTexture(types);
    }

    /// <summary>Every present layer back to colour 0; merges. Ignored while a merge runs.</summary>
    public void OnResetColor(TextureType[] types)
    {
        if (!IsReady) return;
        foreach (var slot in Present(types)) slot.SelectedColor = 0;
        OnChangeTexture(types);
    }

    /// <summary>Every present layer to colour 0, then variant 0; merges. Ignored while a merge runs.</summary>
    public void OnClear(TextureType[] types)
    {
        if (!IsReady) return;
        foreach (var slot in Present(types))
        {
            slot.SelectedColor = 0;
            slot.SelectedTexture = 0;
        }
        OnChangeTexture(types);
    }

    /// <summary>
    /// A random variant and colour for every present layer of <paramref name="types"/>; the
    /// layers of <paramref name="sameColors"/> after the first take the first one's colour;
    /// the merge leaves out <paramref name="ignoreTypes"/> (and dresses the first lower
    /// garment not ignored). Ignored while a merge runs.
    /// </summary>
    public void OnRandom(TextureType[] types, TextureType[] sameColors, TextureType[]? ignoreTypes)
    {
        if (!IsReady) return;
        foreach (var slot in Present(types))
        {
            slot.Shuffle();
            slot.ShuffleColor();
        }
        if (sameColors.Length > 0 && currentCharacterTextures.TryGetValue(sameColors[0], out var first))
            foreach (var type in sameColors.Skip(1))
                if (currentCharacterTextures.TryGetValue(type, out var follower)) follower.SelectedColor = first.SelectedColor;
        this.ignoreTypes = ignoreTypes;
        OnChangeTexture(types);
    }

    /// <summary>Every present layer of <paramref name="types"/> (null allowed) to variant 0.</summary>
    internal void ResetTexture(TextureType[]? types)
    {
        if (types == null) return;
        foreach (var slot in Present(types)) slot.SelectedTexture = 0;
    }

    /// <summary>Starts a new merge that waits for the present layers of <paramref name="changedTypes"/>, stopping one still running.</summary>
    internal void OnChangeTexture(TextureType[] changedTypes)
    {
        var collected = changedTypes.Where(currentCharacterTextures.ContainsKey).ToArray();
        if (collected.Length == 0) return;
        PrepareSkinMeshTextures(collected);
        mergeTypes.AddRange(collected);
        StopMerge();
        StartMerge();
    }

    /// <summary>The cloak and lower-garment follow-ups of a change, before its merge.</summary>
    internal void PrepareSkinMeshTextures(TextureType[] types)
    {
        var cloakChanged = Array.IndexOf(types, TextureType.Cloak) >= 0;
        if (!cloakChanged || !types.All(t => t == TextureType.Cloak)) cloakChanged |= DressCloth(types);
        // Started after the cloth follow-ups, so it puts on the cloak they leave.
        if (cloakChanged) StartTask(UpdateCloakTexture());
    }

    // The randomiser's cloth choice: layers left out go to their empty variant, the first
    // lower garment not left out and a cloak drawn with the change are moved off theirs.
    // True when it put the cloak to "no cloak".
    private bool DressCloth(TextureType[] types)
    {
        if (ignoreTypes == null) return false;
        var cloakLeftOut = false;
        var candidates = new List<TextureType>(ClothCandidates);
        foreach (var type in ignoreTypes)
        {
            candidates.Remove(type);
            if (!currentCharacterTextures.TryGetValue(type, out var ignored)) continue;
            ignored.SelectedTexture = 0;
            cloakLeftOut |= type == TextureType.Cloak;
        }
        if (!cloakLeftOut && Array.IndexOf(types, TextureType.Cloak) >= 0
            && currentCharacterTextures.TryGetValue(TextureType.Cloak, out var cloak) && cloak.SelectedTexture == 0)
            cloak.MoveNext();
        if (candidates.Count > 0 && currentCharacterTextures.TryGetValue(candidates[0], out var dressed) && dressed.SelectedTexture == 0)
            dressed.MoveNext();
        return cloakLeftOut;
    }

    private void StepTexture(TextureType[] types, TextureType[]? clearTypes, bool forward)
    {
        if (!IsReady) return;
        AbstractTexture? leader = null;
        foreach (var slot in Present(types))
        {
            if (leader == null)
            {
                leader = slot;
                if (forward) slot.MoveNext();
                else slot.MovePrev();
            }
            else slot.SelectedTexture = leader.SelectedTexture;
        }
        ResetTexture(clearTypes);
        OnChangeTexture(types);
    }

    private void StepColor(TextureType[] types, int step)
    {
        if (!IsReady) return;
        AbstractTexture? leader = null;
        foreach (var slot in Present(types))
        {
            if (leader == null)
            {
                leader = slot;
                slot.SelectedColor = slot.SelectedColor + step;
            }
            else slot.SelectedColor = leader.SelectedColor;
        }
        OnChangeTexture(types);
    }

    private IEnumerable<AbstractTexture> Present(TextureType[] types)
    {
        foreach (var type in types)
            if (currentCharacterTextures.TryGetValue(type, out var slot)) yield return slot;
    }
}
