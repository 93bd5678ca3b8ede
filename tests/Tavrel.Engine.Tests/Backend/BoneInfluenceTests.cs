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

    [Theory]
    // ids, weights → expected ids, weights, influences in use
    [InlineData(new byte[] { 0, 1, 0, 0 }, new[] { 0.25f, 0.75f, 0f, 0f }, new byte[] { 1, 0, 0, 0 }, new[] { 0.75f, 0.25f, 0f, 0f }, 2)]
    [InlineData(new byte[] { 0, 2, 0, 0 }, new[] { 0f, 1f, 0f, 0f }, new byte[] { 2, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f }, 1)]
    [InlineData(new byte[] { 3, 1, 2, 0 }, new[] { 0.2f, 0.5f, 0.3f, 0f }, new byte[] { 1, 2, 3, 0 }, new[] { 0.5f, 0.3f, 0.2f, 0f }, 3)]
    [InlineData(new byte[] { 4, 5, 6, 7 }, new[] { 0.25f, 0.25f, 0.25f, 0.25f }, new byte[] { 4, 5, 6, 7 }, new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 4)]
    public void Influences_are_stored_heaviest_first_for_shaders_that_blend_only_the_first(byte[] ids, float[] weights, byte[] expectedIds, float[] expectedWeights, int expectedUsed)
    {
        // A shader blending one or two influences reads only the first slots: a weight left
        // behind a zero would leave its vertex unskinned.
        Assert.Equal(expectedUsed, GpuMesh.CompactInfluences(ids, weights));
        Assert.Equal(expectedIds, ids);
        Assert.Equal(expectedWeights, weights);
    }
}
