/*
 * Checks how JsonMapper turns JSON text into records and back. Read and Write send each call
 * either through reflection or through the metadata of MapperTestContext, chosen by the generated
 * flag, and most theories run with both values so that the two routes must agree. The nested
 * records Root, Node and Leaf hold the field kinds under test, and their initial values serve as
 * the defaults that missing keys must keep.
 */
using System.Text.Json.Serialization.Metadata;
using Engine.Serialization;

namespace Tavrel.Engine.Tests.Serialization;

/// <summary>
/// The mapping rules, each checked both ways a record can be described: by reflection, and
/// by generated metadata (what a trimmed program uses).
/// </summary>
public sealed class JsonMapperTests
{
    /// <summary>
    /// The source is a name for the text, which the mapper puts into its error messages.
    /// </summary>
    private static T Read<T>(bool generated, string json, string? source = null) where T : class
        => generated ? JsonMapper.FromJson(json, Info<T>(), source) : JsonMapper.FromJson<T>(json, source);

    private static string Write<T>(bool generated, T record) where T : class
        => generated ? JsonMapper.ToJson(record, Info<T>()) : JsonMapper.ToJson(record);

    /// <summary>
    /// The context lists only Root; Node and Leaf have metadata because Root's fields lead to them.
    /// A record that cannot be reached from Root would give null here and has to be added to the
    /// context.
    /// </summary>
    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)MapperTestContext.Default.GetTypeInfo(typeof(T))!;

    public enum Kind { None = 0, Eye = 1, Torso = 2 }

    [Flags]
    public enum Bits { A = 1, B = 2 }

    public sealed class Leaf
    {
        public string path = "";
    }

    public sealed class Node
    {
        /// <summary>
        /// The declaration order matters: the write test expects colors, numbers and type to come
        /// first in the text.
        /// </summary>
        public Leaf[] colors = Array.Empty<Leaf>();
        public List<int> numbers = new();
        public Kind type;
        public Bits bits;
        public string name = "default";
        public string? untouched;
        public float scale = 1f;
        /// <summary>
        /// Starts as null, unlike the other arrays, so an empty array after reading can only come
        /// from the mapper.
        /// </summary>
        public Leaf[]? noInitialiser;
    }

    public sealed class Root
    {
        public Node[] nodes = Array.Empty<Node>();
        public string race = "";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_match_exactly_unknown_keys_are_ignored_and_order_does_not_matter(bool generated)
    {
        var root = Read<Root>(generated, """
            { "extra": {"deep": [1, 2]}, "Race": "wrong case",
              "nodes": [ { "type": 2, "colors": [ {"path": "Orc/A"}, {"Path": "x"} ], "name": "n", "scale": 2.5, "bits": 3, "numbers": [4, 5] } ],
              "race": "Orc" }
            """);
        Assert.Equal("Orc", root.race);
        var node = Assert.Single(root.nodes);
        Assert.Equal(Kind.Torso, node.type);
        Assert.Equal(Bits.A | Bits.B, node.bits);
        Assert.Equal("n", node.name);
        Assert.Equal(2.5f, node.scale);
        Assert.Equal(new[] { 4, 5 }, node.numbers);
        // The second leaf was given "Path" with a capital, which is an unknown key, so its path
        // keeps the default.
        Assert.Equal(new[] { "Orc/A", "" }, node.colors.Select(c => c.path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_keys_keep_defaults_and_no_string_or_array_is_left_null(bool generated)
    {
        // The first node leaves out every key; the second gives explicit nulls, for a string and
        // for an array element.
        var node = Read<Root>(generated, """{ "nodes": [ {}, {"name": null, "colors": [null]} ] }""").nodes;
        Assert.Equal("default", node[0].name);
        Assert.Equal(1f, node[0].scale);
        Assert.Equal("", node[0].untouched); // a string the text leaves out reads as ""
        Assert.Empty(node[0].colors);
        Assert.Empty(node[0].numbers);
        Assert.Empty(node[0].noInitialiser!);
        Assert.Equal("default", node[1].name);       // null keeps the default
        Assert.Equal("", Assert.Single(node[1].colors).path); // a null record in an array reads as a fresh one
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Out_of_range_enumeration_integers_are_kept_as_they_are(bool generated)
        => Assert.Equal((Kind)3, Read<Node>(generated, """{"type": 3}""").type);

    /// <summary>
    /// In turn: no text, text cut short, an array as the root, a number for a string, an object for
    /// an array, a name for an enumeration, a number too large for a float, and a fraction for an
    /// integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"race\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"race\": 5}")]
    [InlineData("{\"nodes\": {}}")]
    [InlineData("{\"nodes\": [ {\"type\": \"Eye\"} ]}")]
    [InlineData("{\"nodes\": [ {\"scale\": 1e99} ]}")]
    [InlineData("{\"nodes\": [ {\"numbers\": [1.5]} ]}")]
    public void Damaged_text_or_a_value_of_the_wrong_type_throws_a_mapping_exception_naming_the_source(string json)
    {
        foreach (var generated in new[] { false, true })
        {
            var e = Assert.Throws<MappingException>(() => Read<Root>(generated, json, "assetBundleInfo"));
            Assert.Contains("assetBundleInfo", e.Message);
        }
    }

    [Fact]
    public void FromJsonOrLog_turns_the_exception_into_one_line()
    {
        // Captures what is logged until the end of the test, so that the error line can be counted
        // and read.
        using var log = global::Engine.Services.Log.Capture();
        Assert.Null(JsonMapper.FromJsonOrLog<Root>("{", "catalogue"));
        Assert.Contains("catalogue", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Written_records_read_back_equal(bool generated)
    {
        var root = new Root { race = "Elf", nodes = new[] { new Node { type = Kind.Eye, bits = Bits.B, name = "ä\"q", untouched = "u", colors = new[] { new Leaf { path = "p" } }, numbers = { 7 } } } };
        var back = Read<Root>(generated, Write(generated, root));
        // The records define no equality of their own, so they are compared through the text they
        // write.
        Assert.Equal(Write(generated, root), Write(generated, back));
        // Checked directly as well, because a letter outside ASCII and a quote both depend on
        // escaping being undone.
        Assert.Equal("ä\"q", back.nodes[0].name);
    }

    [Fact]
    public void Both_ways_write_the_same_text_members_in_declaration_order()
    {
        var root = new Root { race = "Orc", nodes = new[] { new Node { type = Kind.Torso, numbers = { 1, 2 }, colors = new[] { new Leaf() } } } };
        Assert.Equal(JsonMapper.ToJson(root), JsonMapper.ToJson(root, Info<Root>()));
        // Without indentation the text has no line breaks or spaces, so the start can be matched
        // literally; the enumeration appears as the number 2.
        Assert.StartsWith("""{"nodes":[{"colors":[{"path":""}],"numbers":[1,2],"type":2,""", JsonMapper.ToJson(root, Info<Root>(), indented: false));
    }
}
