/*
 * Pins down how EnumMask.Expand splits a mask into its members, and which numbers the enumerations
 * give to their names. The numbers matter as much as the splitting, because catalogues store slots
 * as plain integers: renumbering a member would make existing data point to another slot.
 */
using Tavrel;

namespace Tavrel.Tests.Config;

public class EnumMaskTests
{
    /// <summary>
    /// 16 + 16384 sets bits 4 and 14, which are Torso and TorsoAdd. 65536 is bit 16, one past the
    /// last member, and is dropped without disturbing the other bits. -1 has every bit set and so
    /// gives the whole enumeration.
    /// </summary>
    public static TheoryData<int, MeshType[]> MeshMasks => new()
    {
        { 0, Array.Empty<MeshType>() },
        { 16 + 16384, new[] { MeshType.Torso, MeshType.TorsoAdd } },
        { 65536, Array.Empty<MeshType>() },
        { 65536 | 1, new[] { MeshType.Hair } },
        { 32768 | 2 | 1, new[] { MeshType.Hair, MeshType.Beard, MeshType.BeltAdd } },
        { -1, Enum.GetValues<MeshType>() },
    };

    [Theory]
    [MemberData(nameof(MeshMasks))]
    public void Mesh_masks_expand_to_their_members_in_ascending_order(int mask, MeshType[] expected) =>
        Assert.Equal(expected, EnumMask.Expand((MeshType)mask));

    [Fact]
    public void All_bits_give_every_member_of_each_flag_enumeration_in_ascending_order()
    {
        Assert.Equal(16, EnumMask.Expand((TextureType)(-1)).Length);
        Assert.Equal(Enum.GetValues<TextureType>().OrderBy(v => (int)v), EnumMask.Expand((TextureType)(-1)));
        // FXType has just two members and SkinMeshType three, so the remaining set bits of -1 must
        // yield nothing.
        Assert.Equal(new[] { FXType.Eye, FXType.Torso }, EnumMask.Expand((FXType)(-1)));
        Assert.Equal(new[] { SkinMeshType.RobeShort, SkinMeshType.RobeLong, SkinMeshType.Cloak }, EnumMask.Expand((SkinMeshType)(-1)));
    }

    [Fact]
    public void The_same_number_names_different_slots_in_different_enumerations()
    {
        // Bit 4 is Torso for meshes but Hair for textures, so a raw number means nothing until it
        // is cast to the right enumeration.
        Assert.Equal(new[] { MeshType.Torso }, EnumMask.Expand((MeshType)16));
        Assert.Equal(new[] { TextureType.Hair }, EnumMask.Expand((TextureType)16));
    }

    /// <summary>
    /// A sample from each enumeration, including some that are not flags, such as Toon with 3.
    /// </summary>
    public static TheoryData<Type, string, int> FixedValues => new()
    {
        { typeof(MeshType), "Hair", 1 }, { typeof(MeshType), "Helm", 8 }, { typeof(MeshType), "ShoulderRight", 64 },
        { typeof(MeshType), "ArmLeft", 512 }, { typeof(MeshType), "HandLeft", 8192 }, { typeof(MeshType), "BeltAdd", 32768 },
        { typeof(TextureType), "Scar", 32 }, { typeof(TextureType), "Head", 128 }, { typeof(TextureType), "Shoe", 1024 },
        { typeof(TextureType), "RobeLong", 8192 }, { typeof(TextureType), "RobeShort", 16384 }, { typeof(TextureType), "Cloak", 32768 },
        { typeof(FXType), "Torso", 2 }, { typeof(SkinMeshType), "RobeLong", 2 }, { typeof(SkinMeshType), "Cloak", 4 },
        { typeof(TextureShaderType), "Toon", 3 }, { typeof(MeshAtlasType), "Dynamic", 1 }, { typeof(LoaderType), "AssetBundle", 0 },
    };

    [Theory]
    [MemberData(nameof(FixedValues))]
    public void Stored_numbers_keep_their_values(Type enumeration, string member, int value)
    {
        Assert.Equal("Tavrel", enumeration.Namespace);
        // Enum.Parse throws for an unknown name, so renaming a member fails here just as
        // renumbering does.
        Assert.Equal(value, Convert.ToInt32(Enum.Parse(enumeration, member)));
    }

    [Fact]
    public void Flag_enumerations_declare_exactly_one_member_per_bit()
    {
        foreach (var (type, count) in new[] { (typeof(MeshType), 16), (typeof(TextureType), 16), (typeof(FXType), 2), (typeof(SkinMeshType), 3) })
        {
            var values = Enum.GetValues(type).Cast<object>().Select(Convert.ToInt32).ToArray();
            // For a count of 3 the expected values are 1, 2, 4. A gap, a duplicate, a zero member
            // or a combined member would break the equality.
            Assert.Equal(Enumerable.Range(0, count).Select(b => 1 << b), values);
        }
    }

    [Fact]
    public void The_mask_marker_keeps_an_optional_display_name()
    {
        Assert.Null(new EnumFlagAttribute().enumName);
        Assert.Equal("Mesh settings", new EnumFlagAttribute("Mesh settings").enumName);
        // A null namespace means the attribute is declared in the global namespace, unlike the
        // enumerations.
        Assert.Null(typeof(EnumFlagAttribute).Namespace);
        var field = typeof(TypeMask).GetField(nameof(TypeMask.types))!;
        // SingleOrDefault also throws if the field ever carried the marker twice.
        Assert.NotNull(field.GetCustomAttributes(typeof(EnumFlagAttribute), false).SingleOrDefault());
    }
}
