/*
 * Converts skeleton descriptions between JSON and plain row objects, and builds SkeletonData from
 * those rows. Parse turns bytes into a Document and checks little more than that slots exist;
 * Build then walks the rows, asks the caller for each sprite and feeds a SkeletonDataBuilder. Both
 * report the failures they expect as null plus a reason in the out parameter, which is empty on
 * success. Write is the reverse of Parse.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Platform.Rendering;

namespace Roost.Platform.Animation;

/// <summary>
/// Skeleton data as JSON, the form content packs carry it in:
/// <code>
/// { "name": "care-bird-0", "slots": [ { "name": "body", "sprite": "birds/bird_0_body.png", "x": 0, "y": 1.2, "order": 0 } ],
///   "animations": [ { "name": "GAMEPLAY/idle", "duration": 1.2, "motions": [ { "kind": "Breathe", "part": "body", "amount": 1, "cycles": 1 } ] } ] }
/// </code>
/// The sprites are pictures of the same pack, handed in by the caller.
/// </summary>
public static class SkeletonJson
{
    public sealed class SlotRow
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("sprite")] public string Sprite { get; set; } = "";
        [JsonPropertyName("x")] public float X { get; set; }
        [JsonPropertyName("y")] public float Y { get; set; }
        [JsonPropertyName("order")] public int Order { get; set; }
    }

    public sealed class MotionRow
    {
        [JsonPropertyName("kind")] public string Kind { get; set; } = "";
        /// <summary>
        /// A motion that leaves out "part" acts on the root; Build applies the same default when
        /// the JSON holds null or an empty string.
        /// </summary>
        [JsonPropertyName("part")] public string Part { get; set; } = SkeletonData.RootName;
        [JsonPropertyName("amount")] public float Amount { get; set; } = 1f;
        [JsonPropertyName("cycles")] public int Cycles { get; set; }
    }

    public sealed class AnimationRow
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("duration")] public float Duration { get; set; } = 1f;
        [JsonPropertyName("motions")] public List<MotionRow> Motions { get; set; } = new();
    }

    public sealed class Document
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("slots")] public List<SlotRow> Slots { get; set; } = new();
        [JsonPropertyName("animations")] public List<AnimationRow> Animations { get; set; } = new();
    }

    public static string Write(Document doc) => JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });

    public static Document? Parse(byte[] json, out string problem)
    {
        try
        {
            var doc = JsonSerializer.Deserialize<Document>(json);
            // A missing key keeps the empty list from the initializer, while an explicit null
            // overwrites it, so both cases are tested. Slots must hold at least one row; an empty
            // animation list passes.
            if (doc is null || doc.Slots is null || doc.Animations is null || doc.Slots.Count == 0)
            {
                problem = "no slots";
                return null;
            }
            problem = "";
            return doc;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Builds the data; null with the reason when a sprite is missing or the layout is wrong.</summary>
    public static SkeletonData? Build(Document doc, Func<string, Sprite?> spriteFor, out string problem)
    {
        try
        {
            var builder = new SkeletonDataBuilder(doc.Name);
            var parts = new List<(string slot, Sprite sprite)>();
            foreach (var slot in doc.Slots)
            {
                // The first sprite that can't be found ends the whole build, so no partly filled
                // skeleton is returned.
                var sprite = spriteFor(slot.Sprite);
                if (sprite is null)
                {
                    problem = $"the picture '{slot.Sprite}' of slot '{slot.Name}' is missing";
                    return null;
                }
                builder.Slot(slot.Name, sprite, new Vector2(slot.X, slot.Y), slot.Order);
                // Each slot name is kept with its sprite, because the default skin below needs all
                // the pairs at once.
                parts.Add((slot.Name, sprite));
            }
            builder.Skin("default", parts.ToArray());
            foreach (var anim in doc.Animations)
            {
                // An explicit null for "motions" gives an animation without motions instead of an
                // exception.
                var motions = anim.Motions ?? new List<MotionRow>();
                builder.Animation(anim.Name, anim.Duration, clip =>
                {
                    // Names match MotionKind case-sensitively: "Breathe" is added, "breathe" is
                    // not. A motion with an unknown kind is skipped without a message and the rest
                    // of the clip is still built.
                    foreach (var m in motions)
                        if (Enum.TryParse<MotionKind>(m.Kind, out var kind))
                            clip.Motion(kind, string.IsNullOrEmpty(m.Part) ? SkeletonData.RootName : m.Part, m.Amount, m.Cycles);
                });
            }
            problem = "";
            return builder.Build();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Only argument and invalid-operation exceptions become a reason; other types,
            // including those thrown by spriteFor, reach the caller.
            problem = ex.Message;
            return null;
        }
    }
}
