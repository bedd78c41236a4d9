/*
 * Covers the two ways skeleton data comes in: a packed container with JSON and page images, and
 * bare JSON. Pack and Unpack are checked as inverses of each other. Load and FromJson are then
 * given damaged input and must throw InvalidDataException with a message that names the asset or
 * the problem. The last test reads the timelines and durations of a well-formed skeleton.
 */
using System.Text;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;

namespace Mirelle.Engine.Tests.Skeleton;

public class SkeletonFormatTests
{
    [Fact]
    public void Container_round_trips_json_and_page_bytes()
    {
        // The second page has zero length and must survive as an empty entry. The first is no real
        // image, which shows that Unpack returns page bytes without decoding them.
        var pages = new List<byte[]> { new byte[] { 1, 2, 3 }, Array.Empty<byte>() };
        var packed = SkeletonFormat.Pack(SkeletonFixtures.BodyJson, pages);
        var (json, back) = SkeletonFormat.Unpack(packed, "x");
        Assert.Equal(SkeletonFixtures.BodyJson, json);
        Assert.Equal(pages, back);
    }

    public static TheoryData<string, byte[]> BadContainers()
    {
        var good = SkeletonFormat.Pack("{\"bones\":[{\"name\":\"root\"}]}", new List<byte[]>());
        // The damaged cases work on clones, because the truncated case still needs the intact
        // bytes.
        var badVersion = (byte[])good.Clone(); badVersion[4] = 9;
        var hugeJson = (byte[])good.Clone(); hugeJson[11] = 0x7F;
        // This container is well formed and only its page is not an image, so Load has to get past
        // unpacking before it fails.
        var badPng = SkeletonFormat.Pack("{\"bones\":[{\"name\":\"root\"}]}", new List<byte[]> { new byte[] { 1, 2, 3, 4 } });
        return new TheoryData<string, byte[]>
        {
            { "bad magic", Encoding.ASCII.GetBytes("PNG?....") },
            { "empty", Array.Empty<byte>() },
            { "version", badVersion },
            { "runs past the end", hugeJson },
            { "truncated", good[..^2] },
            { "cannot decode image", badPng },
        };
    }

    [Theory]
    [MemberData(nameof(BadContainers))]
    public void Broken_container_is_reported_with_the_asset_name(string why, byte[] bytes)
    {
        // One exception type covers each kind of damage, so a caller has a single thing to catch.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonData.Load(bytes, "spine/7/magic.skel_SkeletonData.asset"));
        Assert.Contains("spine/7/", e.Message);
        // The label serves only to tell the cases apart in the test results; the message is not
        // compared with it.
        _ = why;
    }

    /// <summary>
    /// Indices must lie inside their list: parent 5 of two bones and bone 3 of one are rejected.
    /// Key times must rise, so 1 followed by 0.5 fails. The last input is cut short, and its error
    /// must still carry the asset name "t".
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "no bones")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": 5 } ] }""", "parent")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": 3 } ] }""", "bone index")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "nope": { "rotate": [ { "time": 0, "value": 1 } ] } } } } }""", "nope")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "increase")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 0, "curve": "wobbly" } ] } } } } }""", "wobbly")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": 0, "color": "pink" } ] }""", "colour")]
    [InlineData("""{ "bones": [ { "name": "a" } """, "skeleton t")]
    public void Malformed_json_names_the_problem(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson(json, Array.Empty<Texture2D>(), "t"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Attachment_timeline_resolves_names_against_the_default_skin()
    {
        var data = SkeletonFixtures.Body();
        var wave = data.FindAnimation("wave")!;
        // Single also asserts that "wave" yields exactly one attachment timeline.
        var tl = wave.Timelines.OfType<AttachmentTimeline>().Single();
        // The only key is at time 0, and its name holds from then on, so 0.3 s still gives it.
        Assert.Equal("eyes_closed", tl.NameAt(0.3f));
        // No duration is written for "wave", so it comes from the last key, at 1 s.
        Assert.Equal(1f, wave.Duration);
        Assert.Equal(2f, data.FindAnimation("idle")!.Duration);     // explicit duration beats the last key
    }
}
