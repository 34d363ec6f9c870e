/*
 * Tests the reader that turns polygon text in a body file into lists of numbers keyed by body
 * name. CreateInt and CreateFloat parse the XML and gather the polygons of each body, at any
 * depth, into one flat list. Integers are cut toward zero, and a malformed file or number makes
 * the whole read fail.
 */
using System.Xml;
using Game_Pasik.GameManager.Gdx;

namespace Tests.Games.Common;

public class PolygonsFormXMLTests
{
    private static string File(string bodies) => "<bodydef><bodies>" + bodies + "</bodies></bodydef>";

    [Fact]
    public void Reads_every_body_in_document_order()
    {
        var xml = File("""
            <body name="3"><fixture><polygon>1,2,3,4,5,6,7,8</polygon></fixture><polygon>9,10,11,12,13,14</polygon></body>
            <body name="7"><a><b><polygon>
                12.9, -3.7 ,0.2
            </polygon></b></a></body>
            <Body name="8"><polygon>1,1,1,1,1,1</polygon></Body>
            <other name="9"><polygon>1,1,1,1,1,1</polygon></other>
            """);
        // Body 3 joins two polygons at different depths into one list, and body 7 has spaces and
        // line breaks around its numbers. Element names are case-sensitive, so Body and other are
        // passed over.
        var bodies = PolygonsFormXML.CreateInt(xml);
        Assert.Equal(["3", "7"], bodies.Keys.Order());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14], bodies["3"]);
        Assert.Equal([12, -3, 0], bodies["7"]);

        var floats = PolygonsFormXML.CreateFloat(xml);
        Assert.Equal([12.9f, -3.7f, 0.2f], floats["7"]);
    }

    [Fact]
    public void A_later_body_of_the_same_name_replaces_the_first()
    {
        var bodies = PolygonsFormXML.CreateInt(File("""
            <body name="1"><polygon>1,1,2,2,3,3</polygon></body><body name="1"><polygon>4,4,5,5,6,6</polygon></body>
            """));
        // The later list stands alone: the numbers of the two bodies are not joined.
        Assert.Equal([4, 4, 5, 5, 6, 6], bodies["1"]);
    }

    [Fact]
    public void The_polygon_text_counts_whole()
    {
        // the inside of a polygon element is not searched further: its whole text is its numbers
        var bodies = PolygonsFormXML.CreateInt(File("<body name=\"1\"><polygon>1,2,<i>3</i>,4</polygon></body>"));
        Assert.Equal([1, 2, 3, 4], bodies["1"]);

        var doc = new XmlDocument();
        doc.LoadXml("<x><polygon>5,6</polygon><y><polygon>7</polygon></y></x>");
        // FindPointInt appends to the list it is given, so the 1 already there stays in front,
        // followed by the numbers in document order.
        var points = new List<int> { 1 };
        PolygonsFormXML.FindPointInt(doc.DocumentElement!.ChildNodes, points);
        Assert.Equal([1, 5, 6, 7], points);
        Assert.Equal(["9"], PolygonsFormXML.FindInt(XmlFrom(File("<body name=\"9\"><polygon>1,2</polygon></body>"))).Keys);
    }

    private static XmlDocument XmlFrom(string text)
    {
        var doc = new XmlDocument();
        doc.LoadXml(text);
        return doc;
    }

    /// <summary>
    /// Covers broken structure, a missing name, empty or non-numeric entries, and values outside
    /// the integer range, such as -2147483649, one below the smallest int. Any exception type
    /// counts, since the failures arise at different steps.
    /// </summary>
    [Theory]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,2</polygon></body></bodies>")] // not well formed
    [InlineData("<bodydef><other/></bodydef>")]
    [InlineData("<bodydef><bodies><body><polygon>1,2,3,4,5,6</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,2,x</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,2,3,</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,,3</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon></polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,NaN,3</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,-Infinity,3</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,3e9,3</polygon></body></bodies></bodydef>")]
    [InlineData("<bodydef><bodies><body name=\"1\"><polygon>1,-2147483649,3</polygon></body></bodies></bodydef>")]
    public void A_faulty_file_fails(string xml) => Assert.ThrowsAny<Exception>(() => PolygonsFormXML.CreateInt(xml));

    /// <summary>
    /// Truncation comes before the range check, so 2147483647.9 still fits. Parsing must not pass
    /// through float: 2.9999999999 would round to 3 there, and 16777217 (2^24 + 1) would become
    /// 16777216.
    /// </summary>
    [Theory]
    [InlineData("12.9", 12)]
    [InlineData("-3.7", -3)]
    [InlineData("-0.2", 0)]
    [InlineData("+7", 7)]
    [InlineData("1.5e2", 150)]
    [InlineData("2.9999999999", 2)] // the written value is truncated, not its nearest float
    [InlineData("16777217", 16777217)]
    [InlineData("2147483647.9", 2147483647)]
    [InlineData("-2147483648.9", -2147483648)]
    public void Numbers_truncate_toward_zero(string text, int expected) =>
        Assert.Equal([expected], PolygonsFormXML.CreateInt(File($"<body name=\"1\"><polygon>{text}</polygon></body>"))["1"]);

    [Fact]
    public void An_odd_number_of_values_reads()
    {
        // The reader does not pair values into points, so seven numbers are returned as seven.
        var bodies = PolygonsFormXML.CreateInt(File("<body name=\"2\"><polygon>1,2,3,4,5,6,7</polygon></body>"));
        Assert.Equal(7, bodies["2"].Count);
    }
}
