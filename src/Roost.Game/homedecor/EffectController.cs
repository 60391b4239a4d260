/*
 * Spawns a burst of heart images above an object and flies each one to the score counter, which
 * pulses as they land. Init should run first, while the counter is at rest, because it records the
 * scale that the pulses return to. Each heart scatters, then flies, and is destroyed on arrival;
 * the effect is visual and changes no score.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Hearts flying from a decor object to the happy-score counter.</summary>
public sealed class EffectController : Component
{
    public RectTransform? scoreHappyPos;
    public Transform? layer;
    private Vector3 _counterScale = Vector3.One;

    public void Init()
    {
        if (scoreHappyPos.IsAlive()) _counterScale = scoreHappyPos!.LocalScale;
    }

    public void PlayCollectHeartEffect(Transform start, int quantity)
    {
        if (!scoreHappyPos.IsAlive() || layer is null) return;
        // Shared by the callbacks of one call, so the coin sound plays once per burst, when the
        // first heart lands.
        bool played = false;
        for (int i = 0; i < quantity; i++)
        {
            var heart = UiFactory.Image("Heart", layer, RoomArt.Heart());
            heart.RaycastTarget = false;
            heart.RectTransform.SizeDelta = new Vector2(110, 110);
            heart.Transform.Position = start.Position + new Vector3(0, 40, 0);
            heart.Transform.LocalScale = Vector3.Zero;
            var rnd = System.Random.Shared;
            float d = 0.1f + (float)rnd.NextDouble() * 0.2f;
            var offset = new Vector3(-40 + (float)rnd.NextDouble() * 80, -20 + (float)rnd.NextDouble() * 50, 0);
            heart.Transform.TweenScale(1f, 1f).SetDelay(d).SetUnscaled();
            // The scatter starts after 0.1 to 0.3 seconds and lasts 0.6; a further wait of up to
            // 0.3 and a flight of 0.5 make hearts land roughly 1.2 to 1.7 seconds after the call.
            heart.Transform.TweenMove(heart.Transform.Position + offset, 0.6f).SetDelay(d).SetEase(Ease.OutCubic).SetUnscaled().OnComplete(() =>
            {
                if (!heart.IsAlive() || !scoreHappyPos.IsAlive()) return;
                float d2 = (float)rnd.NextDouble() * 0.3f;
                heart.Transform.TweenScale(0.7f, 0.5f).SetDelay(d2).SetUnscaled();
                heart.Transform.TweenMove(scoreHappyPos!.Position, 0.5f).SetDelay(d2).SetUnscaled().OnComplete(() =>
                {
                    if (!played)
                    {
                        played = true;
                        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Coin));
                    }
                    if (scoreHappyPos.IsAlive())
                    {
                        // Hearts can land during an earlier pulse, so that one is killed first.
                        // The target comes from the recorded scale, not the current one, so pulses
                        // never add up.
                        scoreHappyPos!.KillTweens();
                        scoreHappyPos.TweenScale(_counterScale * 1.2f, 0.1f).SetUnscaled().OnComplete(() =>
                        {
                            if (scoreHappyPos.IsAlive()) scoreHappyPos!.TweenScale(_counterScale, 0.07f).SetUnscaled();
                        });
                    }
                    if (heart.IsAlive()) EngineObject.Destroy(heart.GameObject);
                });
            });
        }
    }
}
