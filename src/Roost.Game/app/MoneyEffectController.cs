using System.Collections;
using System.Numerics;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Short-lived screen effects from one pool of <see cref="MoneyEffect"/> elements: rising labels (a reward
/// kind's icon with a signed amount), rising text notices, and a flight of reward icons to a target.
/// Every caller uses the compact (player) variants; the long variants and the flight are here for the screens
/// that may want them.
/// </summary>
public sealed class MoneyEffectController : Component
{
    /// <summary>Sorting order of the effects canvas on the top layer, above popups.</summary>
    public const int CANVAS_ORDER = 500;

    /// <summary>Gap between two launched icons of a flight, in real seconds.</summary>
    public const float FLIGHT_LAUNCH_GAP = 0.04f;

    /// <summary>How far, in world units, a flight icon's launch point may stray from the spawn point on each axis.</summary>
    public const float FLIGHT_SCATTER = 0.3f;

    public Vector3 posDestination_Enegry;
    public Vector3 posDestination_Coin;
    public Vector3 posDestination_Gem;

    /// <summary>The element every pooled effect is cloned from; a default one is built when none is set.</summary>
    public MoneyEffect? moneyEffectPrefab;

    /// <summary>Every element made so far, in the order they were made; a free element is an inactive one.</summary>
    public List<MoneyEffect> poolEffect = new();

    /// <summary>The parent of the elements: a canvas on which positions are screen pixels.</summary>
    public Transform? parentPool;

    private Canvas? _ownCanvas;

    /// <summary>Stores the three flight targets. Nothing reads them yet.</summary>
    public void InitState(Vector3 energy, Vector3 coin, Vector3 gem)
    {
        posDestination_Enegry = energy;
        posDestination_Coin = coin;
        posDestination_Gem = gem;
    }

    /// <summary>A rising text notice at a world position: compact in the player variant, else the long rise.</summary>
    public MoneyEffect SpawnEffectText_FlyUp(Vector3 position, string text, Color color, bool isSpawnItemPlayer = false,
        bool isFollowObject = false, Transform? objectFollow = null)
    {
        var effect = Take(MoneyEffect.TypeMoveEffect.FlyUp, ToScreenPoint(position));
        if (isSpawnItemPlayer) effect.SetMoveTextFlyUpTypePlayer(text, color, isFollowObject, objectFollow);
        else effect.SetMoveTextFlyUp(text, color, isFollowObject, objectFollow);
        return effect;
    }

    /// <summary>
    /// A rising text notice from an object. The compact (player) notice starts just above a UI object's
    /// rectangle, clear of its label; a second tap while the same notice still shows from the same object
    /// starts that one again instead of stacking another. The long notice rises from the rectangle's centre.
    /// A world object is taken at its screen point through the camera.
    /// </summary>
    public MoneyEffect SpawnEffectText_FlyUp(Transform at, string text, Color color, bool isSpawnItemPlayer = false)
    {
        if (!isSpawnItemPlayer)
        {
            var rising = Take(MoneyEffect.TypeMoveEffect.FlyUp, ScreenPointOf(at));
            rising.SetMoveTextFlyUp(text, color, false, null);
            return rising;
        }
        var effect = ShowingNotice(at, text) ?? GetPool(MoneyEffect.TypeMoveEffect.FlyUp);
        effect.GameObject.SetActive(true);
        effect.Transform.Position = ScreenPointOf(at);
        if (at is RectTransform rt) effect.SetNoticeAbove(text, color, rt.WorldRect);
        else effect.SetMoveTextFlyUpTypePlayer(text, color, false, null);
        effect.noticeSource = at;
        return effect;
    }

    /// <summary>The compact notice in the middle of the screen, for an answer whose button has gone.</summary>
    public MoneyEffect SpawnNoticeMidScreen(string text, Color color)
    {
        var effect = Take(MoneyEffect.TypeMoveEffect.FlyUp, new Vector3(Screen.DesignWidth / 2, Screen.DesignHeight / 2, 0));
        effect.SetMoveTextFlyUpTypePlayer(text, color, false, null);
        return effect;
    }

    private MoneyEffect? ShowingNotice(Transform at, string text)
    {
        foreach (var e in poolEffect)
            if (e.IsAlive() && e.GameObject.ActiveSelf && ReferenceEquals(e.noticeSource, at)
                && e.textContent is { } t && t.GameObject.ActiveSelf && t.Value == text)
                return e;
        return null;
    }

    /// <summary>A rising label with the kind's icon and the signed value at a world position.</summary>
    public MoneyEffect SpawnEffect_FlyUp(Vector3 position, GiftType giftType, int value, Color color, bool isSpawnItemPlayer = false,
        bool isFollowObject = false, Transform? objectFollow = null)
    {
        var effect = Take(MoneyEffect.TypeMoveEffect.FlyUp, ToScreenPoint(position));
        if (isSpawnItemPlayer) effect.SetMoveFlyUpCoinPlayer(IconOf(giftType), value, color, isFollowObject, objectFollow);
        else effect.SetMoveFlyUp(IconOf(giftType), value, color, isFollowObject, objectFollow);
        return effect;
    }

    /// <summary>A rising label over an object: a UI object by its rectangle's centre, a world object through the camera.</summary>
    public MoneyEffect SpawnEffect_FlyUp(Transform at, GiftType giftType, int value, Color color, bool isSpawnItemPlayer = false)
    {
        var effect = Take(MoneyEffect.TypeMoveEffect.FlyUp, ScreenPointOf(at));
        if (isSpawnItemPlayer) effect.SetMoveFlyUpCoinPlayer(IconOf(giftType), value, color, false, null);
        else effect.SetMoveFlyUp(IconOf(giftType), value, color, false, null);
        return effect;
    }

    /// <summary>A flight of 7 to 9 icons from the spawn point to the target; the action runs at every icon's arrival.</summary>
    public void SpawnEffect_GoDestination(Vector3 spawnPosition, GiftType giftType, int value, Action? onArrive, Vector3 target,
        bool isFollowObject = false, Transform? objectFollow = null)
    {
        int count = Random.Shared.Next(7, 10);
        StartRoutine(Flight(spawnPosition, giftType, count, target, i => onArrive, isFollowObject, objectFollow));
    }

    /// <summary>A flight of <paramref name="NumSpawn"/> icons; the action runs at the first icon's arrival only.</summary>
    public void SpawnEffect_GoDestination2(Vector3 spawnPosition, GiftType giftType, int value, Action? onArrive, Vector3 target,
        bool isFollowObject = false, Transform? objectFollow = null, int NumSpawn = 1)
    {
        StartRoutine(Flight(spawnPosition, giftType, NumSpawn, target, i => i == 0 ? onArrive : null, isFollowObject, objectFollow));
    }

    private IEnumerator Flight(Vector3 spawnPosition, GiftType giftType, int count, Vector3 target, Func<int, Action?> actionFor,
        bool isFollowObject, Transform? objectFollow)
    {
        var icon = IconOf(giftType);
        for (int i = 0; i < count; i++)
        {
            var from = spawnPosition + new Vector3(
                (float)Random.Shared.NextDouble() * FLIGHT_SCATTER, (float)Random.Shared.NextDouble() * FLIGHT_SCATTER, 0);
            var effect = Take(MoneyEffect.TypeMoveEffect.MoveToCome, ToScreenPoint(from));
            effect.SetUpMoveCome(icon, target, actionFor(i), isFollowObject, objectFollow);
            yield return new WaitForSecondsRealtime(FLIGHT_LAUNCH_GAP);
        }
    }

    /// <summary>The first free element of the kind, in pool order; a new one when all are busy. The pool never shrinks.</summary>
    public MoneyEffect GetPool(MoneyEffect.TypeMoveEffect kind)
    {
        foreach (var e in poolEffect)
            if (e.IsAlive() && e.typeMoveEffect == kind && !e.GameObject.ActiveSelf) return e;

        var made = EngineObject.Instantiate(Template(), Parent()).GetComponent<MoneyEffect>()!;
        made.Name = "MoneyEffect";
        made.GameObject.SetActive(false);
        made.typeMoveEffect = kind;
        poolEffect.Add(made);
        return made;
    }

    /// <summary>The point <paramref name="distance"/> along <paramref name="direction"/> from the point (just past the direction's own end).</summary>
    public static Vector3 GetPointDistanceFromObject(float distance, Vector3 direction, Vector3 fromPoint)
    {
        var unit = direction.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(direction);
        return fromPoint + direction + (distance - 1) * unit;
    }

    /// <summary>A world position as a screen point through the main camera; without a camera it is taken as one already.</summary>
    public static Vector3 ToScreenPoint(Vector3 world)
    {
        var s = Camera.Main?.WorldToScreenPoint(world) ?? world;
        return new Vector3(s.X, s.Y, 0);
    }

    private static Vector3 ScreenPointOf(Transform at)
    {
        if (at is RectTransform rt)
        {
            var c = rt.WorldRect.Center;
            return new Vector3(c.X, c.Y, 0);
        }
        return ToScreenPoint(at.Position);
    }

    private MoneyEffect Take(MoneyEffect.TypeMoveEffect kind, Vector3 screenPoint)
    {
        var effect = GetPool(kind);
        effect.GameObject.SetActive(true);
        effect.Transform.Position = screenPoint;
        return effect;
    }

    private static Sprite? IconOf(GiftType giftType)
    {
        var gifts = GameController.Instance?.dataContain?.giftDatabase;
        return gifts is not null && gifts.GetGift(giftType, out var gift) ? gift.getGiftSprite : null;
    }

    private Transform Parent()
    {
        if (parentPool.IsAlive()) return parentPool;
        _ownCanvas = Canvas.Create("MoneyEffectCanvas", "Top", CANVAS_ORDER);
        _ownCanvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        EngineObject.DontDestroyOnLoad(_ownCanvas.GameObject);
        return parentPool = _ownCanvas.Transform;
    }

    private GameObject Template()
    {
        if (moneyEffectPrefab.IsAlive()) return moneyEffectPrefab.GameObject;
        moneyEffectPrefab = MoneyEffect.BuildTemplate(Parent());
        return moneyEffectPrefab.GameObject;
    }

    protected override void OnDestroy()
    {
        if (_ownCanvas.IsAlive()) EngineObject.Destroy(_ownCanvas.GameObject);
    }
}
