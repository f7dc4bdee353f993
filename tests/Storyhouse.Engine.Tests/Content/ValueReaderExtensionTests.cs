/*
 * Tests two ways a type can steer how ValueReader fills it from JSON: PolymorphicContent, where a
 * "type" key picks the class, and IContentReadable, where the value parses its own element. Read
 * parses a text and hands the root to ValueReader, which works down through the fields and extends
 * the location at each level. The small classes here exist only as targets for those reads.
 */
using System.Text.Json;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Tests.Content;

public sealed class ValueReaderExtensionTests
{
    [PolymorphicContent]
    public abstract class Shape
    {
        public float size;
    }

    public sealed class Circle : Shape
    {
    }

    /// <summary>
    /// Being concrete, this can be built when a field declared as Square gives no "type"; the
    /// abstract Shape cannot.
    /// </summary>
    public class Square : Shape
    {
        public int sides = 4;
    }

    public sealed class Drawing
    {
        public List<Shape> shapes = [];
        public Square? favourite;
        public Shape? none;
    }

    /// <summary>Reads itself from a "w x h" string.</summary>
    public sealed class Size : IContentReadable
    {
        public int w, h;

        /// <summary>
        /// "3x4" splits into two parts that both parse. A value that is not a string becomes an
        /// empty array, so it fails the same length test as "big", which gives one part.
        /// </summary>
        public void ReadContent(JsonElement value, string location, ReadContext context)
        {
            var parts = value.ValueKind == JsonValueKind.String ? value.GetString()!.Split('x') : [];
            if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h))
                throw ValueReader.Fault(context, location, "expected \"w x h\"");
        }
    }

    public sealed class Frame
    {
        public Size? size;
        public Size? missing;
    }

    private static T Read<T>(string json)
    {
        // The document is disposed on return, so a value being read must take what it needs and
        // not keep the JsonElement.
        using var doc = JsonDocument.Parse(json);
        return (T)ValueReader.Read(doc.RootElement, typeof(T), "$", new ReadContext { File = "test.json" })!;
    }

    [Fact]
    public void Polymorphic_values_name_their_class_and_a_concrete_declared_type_may_leave_it_out()
    {
        var d = Read<Drawing>("""
            { "shapes": [ { "type": "Circle", "size": 2 }, { "type": "Square", "sides": 5 } ],
              "favourite": { "size": 3 }, "none": null }
            """);
        Assert.IsType<Circle>(d.shapes[0]);
        Assert.Equal(2f, d.shapes[0].size);
        Assert.Equal(5, Assert.IsType<Square>(d.shapes[1]).sides);
        Assert.Equal(3f, d.favourite!.size);
        Assert.Null(d.none);
    }

    /// <summary>
    /// The allowed classes follow the declared type of the field: Circle is a known Shape but is
    /// refused for "favourite", which is a Square.
    /// </summary>
    [Theory]
    [InlineData("""{ "shapes": [ { "size": 2 } ] }""", "$.shapes[0]", "a Shape needs a \"type\"")]
    [InlineData("""{ "shapes": [ { "type": "Triangle" } ] }""", "$.shapes[0].type", "unknown Shape type 'Triangle'")]
    [InlineData("""{ "favourite": { "type": "Circle" } }""", "$.favourite.type", "unknown Square type 'Circle'")]
    [InlineData("""{ "shapes": [ { "type": 3 } ] }""", "$.shapes[0].type", "expected the name of a Shape class")]
    [InlineData("""{ "shapes": [ { "type": "Circle", "sides": 3 } ] }""", "$.shapes[0].sides", "Circle has no field 'sides'")]
    [InlineData("""{ "shapes": [ 4 ] }""", "$.shapes[0]", "expected an object with a \"type\"")]
    public void Polymorphic_faults_name_the_place(string json, string location, string reason)
    {
        var e = Assert.Throws<ContentException>(() => Read<Drawing>(json));
        Assert.Equal(location, e.Location);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Self_reading_values_get_their_json_and_null_stays_null()
    {
        var f = Read<Frame>("""{ "size": "3x4", "missing": null }""");
        Assert.Equal((3, 4), (f.size!.w, f.size.h));
        // ReadContent would throw for a JSON null, so the null must be handled before it is
        // called.
        Assert.Null(f.missing);
        var e = Assert.Throws<ContentException>(() => Read<Frame>("""{ "size": "big" }"""));
        Assert.Equal("$.size", e.Location);
    }
}
