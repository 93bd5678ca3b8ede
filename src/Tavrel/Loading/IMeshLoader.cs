using Engine.Scene;
using Tavrel.FX;
using Tavrel.Mesh;

namespace Tavrel;

/// <summary>Fills mesh and effect slots with the templates the catalogue lists for them.</summary>
public interface IMeshLoader
{
    /// <summary>
    /// Returns at once; calls <paramref name="callback"/> once with the effect templates in
    /// catalogue order (null where a template did not load), or with null when the catalogue
    /// has no entry for the slot.
    /// </summary>
    void ParseMeshes(AbstractFXMesh mesh, Action<SceneObject?[]?> callback);

    /// <summary>
    /// Returns at once; calls <paramref name="callback"/> once with the mesh templates and,
    /// parallel to them, one texture slot per mesh, or with null for both when the catalogue
    /// has no entry for the slot.
    /// </summary>
    void ParseMeshes(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback);
}
