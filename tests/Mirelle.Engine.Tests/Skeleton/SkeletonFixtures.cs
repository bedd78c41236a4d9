/*
 * Holds the skeletons that the other skeleton tests share, as JSON literals that are parsed anew
 * on each call, so a test may change what it gets without affecting another. The three body
 * animations key different properties: "wave" moves the arm and changes slots, "idle" scales the
 * hips and "nod" rotates them. That lets a test tell a restored property from an animated one.
 * Tests assert numbers taken from this JSON, so a change to a coordinate, key time or slot order
 * has to be carried into them.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;

namespace Mirelle.Engine.Tests.Skeleton;

/// <summary>
/// Child offsets add up in the setup pose: the hips are at y 100, and the arm, 20 right and 50 up
/// from them, is at (20, 150).
/// </summary>
internal static class SkeletonFixtures
{
    // A body: root -> hips -> arm -> hand. Slots back to front: body, arm, hat (empty), eyes.
    public const string BodyJson = """
    {
      "bones": [
        { "name": "root" },
        { "name": "hips", "parent": 0, "x": 0, "y": 100 },
        { "name": "arm",  "parent": 1, "x": 20, "y": 50 },
        { "name": "hand", "parent": 2, "x": 40, "y": 0 }
      ],
      "slots": [
        { "name": "body", "bone": 1, "attachment": "body" },
        { "name": "arm",  "bone": 2, "attachment": "arm", "color": "#FFFFFFFF" },
        { "name": "hat",  "bone": 1 },
        { "name": "eyes", "bone": 1, "attachment": "eyes_open" }
      ],
      "skins": { "default": {
        "body": { "body": { "x": 0, "y": 0, "width": 40, "height": 100 } },
        "arm":  { "arm":  { "x": 20, "y": 0, "width": 40, "height": 10 } },
        "eyes": { "eyes_open": { "x": 0, "y": 40, "width": 20, "height": 5 },
                  "eyes_closed": { "x": 0, "y": 40, "width": 20, "height": 1 } }
      } },
      "animations": {
        "wave": {
          "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 90 }, { "time": 1, "value": 0 } ],
                              "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 10, "y": 0 } ] } },
          "slots": { "eyes": { "attachment": [ { "time": 0, "name": "eyes_closed" } ] },
                     "arm":  { "color": [ { "time": 0, "color": "#FF000080" } ] } }
        },
        "idle": {
          "duration": 2,
          "bones": { "hips": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 1, "y": 1.1 } ] } }
        },
        "nod": {
          "bones": { "hips": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 10 } ] } }
        }
      }
    }
    """;

    // A clothing item made on the same bones; its slot order differs from the body's.
    public const string HatJson = """
    {
      "bones": [
        { "name": "root" },
        { "name": "hips", "parent": 0, "x": 0, "y": 100 }
      ],
      "slots": [
        { "name": "scarf", "bone": 1, "attachment": "scarf_red" },
        { "name": "hat", "bone": 1, "attachment": "hat_straw" }
      ],
      "skins": { "default": {
        "scarf": { "scarf_red": { "page": 0, "x": 0, "y": 30, "width": 30, "height": 6 } },
        "hat": { "hat_straw": { "page": 0, "uv": [0.5, 0, 1, 0.5], "x": 0, "y": 60, "width": 50, "height": 20 } }
      } }
    }
    """;

    /// <summary>
    /// No textures are passed and the body's regions name no page, so geometry and colours can be
    /// tested without image data.
    /// </summary>
    public static SkeletonData Body() => SkeletonData.FromJson(BodyJson, Array.Empty<Texture2D>(), "body");

    /// <summary>
    /// Hands the page out as well, so a caller can compare it with the texture that the parsed
    /// attachments use.
    /// </summary>
    public static SkeletonData Hat(out Texture2D page)
    {
        page = Texture2D.Solid("hat#page0", 4, 4, Color.White);
        // Both clothing regions refer to page 0, the single element of this array.
        return SkeletonData.FromJson(HatJson, new[] { page }, "hat");
    }
}
