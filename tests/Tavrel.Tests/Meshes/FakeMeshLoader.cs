using Engine.Scene;
using Tavrel.FX;
using Tavrel.Mesh;

namespace Tavrel.Tests.Meshes;

/// <summary>A mesh loader that keeps the slots' callbacks so a test answers them when it likes.</summary>
public sealed class FakeMeshLoader : IMeshLoader
{
    /// <summary>The armour slots' callbacks, in request order.</summary>
    public readonly List<Action<SceneObject?[]?, AbstractTexture[]?>> meshCallbacks = new();

    /// <summary>The effect slots' callbacks, in request order.</summary>
    public readonly List<Action<SceneObject?[]?>> fxCallbacks = new();

    /// <inheritdoc />
    public void ParseMeshes(AbstractFXMesh mesh, Action<SceneObject?[]?> callback) => fxCallbacks.Add(callback);

    /// <inheritdoc />
    public void ParseMeshes(AbstractMesh mesh, Action<SceneObject?[]?, AbstractTexture[]?> callback) => meshCallbacks.Add(callback);

    /// <summary>Templates named "name 0", "name 1", … each with one child.</summary>
    public static SceneObject?[] Templates(string name, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var root = SceneObject.CreateTemplate($"{name} {i}");
            SceneObject.CreateTemplate("Part", root.Transform);
            return (SceneObject?)root;
        }).ToArray();
}
