using Engine.Backend;

namespace Tavrel.Engine.Tests.Backend;

/// <summary>Bone influences are cleaned before they reach the GPU, so a bad skin cannot tear or collapse.</summary>
public sealed class BoneInfluenceTests
{
    [Theory]
    // ids, weights, palette size → expected ids, weights
    [InlineData(new byte[] { 0, 1, 0, 0 }, new[] { 0.25f, 0.75f, 0f, 0f }, 4, new byte[] { 0, 1, 0, 0 }, new[] { 0.25f, 0.75f, 0f, 0f })]
    [InlineData(new byte[] { 2, 3, 0, 0 }, new[] { 1f, 1f, 0f, 0f }, 4, new byte[] { 2, 3, 0, 0 }, new[] { 0.5f, 0.5f, 0f, 0f })]
    [InlineData(new byte[] { 1, 9, 0, 0 }, new[] { 0.5f, 0.5f, 0f, 0f }, 4, new byte[] { 1, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(new byte[] { 9, 9, 9, 9 }, new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 4, new byte[] { 0, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(new byte[] { 1, 2, 0, 0 }, new[] { 0f, 0f, 0f, 0f }, 4, new byte[] { 0, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(new byte[] { 1, 2, 0, 0 }, new[] { float.NaN, 0.5f, -1f, 0f }, 4, new byte[] { 0, 2, 0, 0 }, new[] { 0f, 1f, 0f, 0f })]
    public void Influences_are_kept_in_the_palette_and_sum_to_one(byte[] ids, float[] weights, int bones, byte[] expectedIds, float[] expectedWeights)
    {
        GpuMesh.NormaliseInfluences(ids, weights, bones);
        Assert.Equal(expectedIds, ids);
        for (var k = 0; k < 4; k++) Assert.Equal(expectedWeights[k], weights[k], 5);
    }
}
