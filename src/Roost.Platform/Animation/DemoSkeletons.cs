/*
 * Builds a bird's skeleton data from sprites that are painted pixel by pixel at run time. Bird
 * paints or reuses one sprite per part through Part, then hands the sprites, slot offsets, skins
 * and animations to a SkeletonDataBuilder. The builder chain runs on each call, while the sprites
 * come from a static cache shared by all calls.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.Animation;

/// <summary>
/// Stand-in characters painted in code, to see and test the skeleton components before the real art exists.
/// </summary>
public static class DemoSkeletons
{
    /// <summary>Pixels per skeleton unit of the painted parts.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// Keyed by part name and never emptied, so each distinct body colour adds three sprites that
    /// stay referenced.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// A round bird facing right: slots "body", "belly", "wing", "eye", "beak" and "hat"; skins "default"
    /// and "party" (adds a hat); animations "idle" (looping breath and blink), "fly", "hop" and "shake".
    /// </summary>
    public static SkeletonData Bird(Color body)
    {
        // Alpha is dropped from the key: bodies with equal RGB bytes share sprites, painted with
        // whichever colour came first. Bytes 255, 128, 0 give "ff8000".
        var (r, g, b, _) = body.ToBytes();
        string tone = $"{r:x2}{g:x2}{b:x2}";
        var bodySprite = Part($"bird-body-{tone}", 100, 100, new Vector2(0.5f, 0.5f), c =>
        {
            var light = Color.Lerp(body, Color.White, 0.35f);
            var dark = Color.Lerp(body, Color.Black, 0.2f);
            // The blend is fully light where x + y is at most 40 and fully dark from 150 on; the
            // centre gives (100 - 40) / 110, about 0.55.
            c.FillEllipse(50, 50, 46, 46, (x, y) => Color.Lerp(light, dark, Mathf.Clamp01((x + y - 40f) / 110f)));
        });
        var belly = Part($"bird-belly-{tone}", 60, 44, new Vector2(0.5f, 0.5f),
            c => c.FillEllipse(30, 22, 28, 20, Color.Lerp(body, Color.White, 0.6f)));
        // The pivot sits 42.5 px along the 50 px width, so the wing is placed and turned about a
        // point near one end.
        var wing = Part($"bird-wing-{tone}", 50, 34, new Vector2(0.85f, 0.6f),
            c => c.FillEllipse(25, 17, 23, 15, Color.Lerp(body, Color.Black, 0.25f)));
        // No tone in the name, since the paint ignores the body colour.
        var eye = Part("bird-eye", 28, 28, new Vector2(0.5f, 0.5f), c =>
        {
            c.FillEllipse(14, 14, 12, 12, Color.White);
            c.FillEllipse(16, 15, 6.5f, 6.5f, new Color(0.1f, 0.08f, 0.12f));
            c.FillEllipse(18, 12, 2f, 2f, Color.White);
        });
        var beak = Part("bird-beak", 30, 20, new Vector2(0.15f, 0.5f),
            c => c.FillEllipse(15, 10, 13, 8, new Color(1f, 0.66f, 0.16f)));
        var hat = Part("bird-party-hat", 40, 44, new Vector2(0.5f, 0.15f), c =>
        {
            c.FillEllipse(20, 30, 17, 12, new Color(0.86f, 0.18f, 0.3f));
            c.FillEllipse(20, 11, 7, 7, Color.White);
        });

        // "party" holds only the hat; Skeleton.ResolveSprite looks up the other parts in the
        // data's default skin.
        return new SkeletonDataBuilder("bird")
            .Slot("body", offset: Vector2.Zero)
            .Slot("belly", offset: new Vector2(0.05f, -0.16f))
            .Slot("wing", offset: new Vector2(-0.02f, -0.02f))
            .Slot("eye", offset: new Vector2(0.18f, 0.14f))
            .Slot("beak", offset: new Vector2(0.36f, 0.02f))
            .Slot("hat", offset: new Vector2(-0.02f, 0.38f))
            .Skin("default", ("body", bodySprite), ("belly", belly), ("wing", wing), ("eye", eye), ("beak", beak))
            .Skin("party", ("hat", hat))
            .Animation("idle", 1.6f, a => a
                .Motion(MotionKind.Breathe)
                .Motion(MotionKind.Blink, "eye")
                .Motion(MotionKind.Flap, "wing", amount: 0.12f))
            .Animation("fly", 0.5f, a => a
                .Motion(MotionKind.Fly)
                .Motion(MotionKind.Flap, "wing", amount: 1.4f, cycles: 2))
            .Animation("hop", 0.45f, a => a
                .Motion(MotionKind.Hop)
                .Motion(MotionKind.Flap, "wing", amount: 0.6f))
            .Animation("shake", 0.6f, a => a
                .Motion(MotionKind.Shake)
                .Key("eye", 0f, scale: Vector2.One)
                .Key("eye", 0.1f, scale: new Vector2(1f, 0.2f))
                .Key("eye", 0.5f, scale: new Vector2(1f, 0.2f))
                .Key("eye", 0.6f, scale: Vector2.One))
            .Build();
    }

    /// <summary>
    /// On a cached name the size, pivot and paint arguments are ignored, so anything that changes
    /// the picture must be part of the name.
    /// </summary>
    private static Sprite Part(string name, int width, int height, Vector2 pivot, Action<PixelCanvas> paint) =>
        Sprites.GetOrAdd(name, _ =>
        {
            var canvas = new PixelCanvas(width, height);
            paint(canvas);
            return new Sprite(Texture2D.FromPixels(name, width, height, canvas.ToRgba()), pivot: pivot, pixelsPerUnit: PixelsPerUnit, name: name);
        });
}
