using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Music: the bird dances to its music while notes appear beside it at random moments and drift to an end point. A
/// right note makes the bird dance and adds two; a wrong one makes it angry and fills a miss marker, and the third
/// wrong one loses the run. Untapped notes simply vanish. A run lasts 30 seconds.
/// </summary>
public sealed class PlayWithBirdMiniGame : BaseMiniGame
{
    public const float Seconds = 30f, DriftSeconds = 5f;
    public const float MinGap = 0.2f, MaxGap = 2f;
    public static readonly Vector2 BirdAt = new(0, 10);
    /// <summary>How far beside the bird's middle, either way, a note appears (design units): clear of the bird, not far off.</summary>
    public const float SpawnNear = 170f, SpawnFar = 300f;

    public List<NodeMusic> lsNodeMusic = new();
    /// <summary>Where the notes drift to.</summary>
    public RectTransform? postEnd;
    public int rewardHappyScore = 2;
    public PlayRoomBox? playRoomBox;
    public int countTrueStep, countFalseStep;
    /// <summary>Notes keep coming (off at the third wrong note and when the popup closes).</summary>
    public bool isSpawn;
    private Routine? _spawnNode;

    public PlayWithBirdMiniGame() => miniGameHomeDecorName = MiniGameHomeDecorName.Dance;

    public void InitState(PlayRoomBox box, int id, Transform post)
    {
        idCurrentBird = id;
        playRoomBox = box;
        miniGameBox = box;
        InitState(id, post, ref currentBird, BirdAt.X, BirdAt.Y, 0);
        countTrueStep = 0;
        countFalseStep = 0;
        BeginRun(id, Seconds);
        currentBird?.HandelActionBirdLoop(CareBirdAnimations.DanceIdle);
    }

    protected override void OnEnable() => StartCorutinSpawn();

    /// <summary>The note routine starts again (a running one stops first): a note every 0.2 to 2 seconds.</summary>
    public void StartCorutinSpawn()
    {
        if (_spawnNode is not null) StopRoutine(_spawnNode);
        isSpawn = true;
        if (GameObject.ActiveInHierarchy) _spawnNode = StartRoutine(SpawnNodes());
    }

    private System.Collections.IEnumerator SpawnNodes()
    {
        while (isSpawn)
        {
            yield return new WaitForSecondsRealtime(MinGap + (float)System.Random.Shared.NextDouble() * (MaxGap - MinGap));
            if (!isSpawn) yield break;
            if (lsNodeMusic.Count > 0) SpawnNote(lsNodeMusic[System.Random.Shared.Next(lsNodeMusic.Count)]);
        }
    }

    /// <summary>A copy of a note template beside the bird, drifting to the end point; its tap is its kind's action.</summary>
    public NodeMusic? SpawnNote(NodeMusic template)
    {
        if (parent is null) return null;
        var go = Instantiate(template.GameObject, parent);
        go.SetActive(true);
        var note = go.GetComponent<NodeMusic>()!;
        var birdAt = currentBird.IsAlive() ? currentBird!.Transform.Position : parent.Position;
        float side = System.Random.Shared.Next(2) == 0 ? -1 : 1;
        float across = SpawnNear + (float)System.Random.Shared.NextDouble() * (SpawnFar - SpawnNear);
        go.Transform.Position = birdAt + new Vector3(side * across, 120 + (float)System.Random.Shared.NextDouble() * 120, 0);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.SetAsLastSibling();
        Action tap = note.noteType == NoteType.True
            ? () =>
            {
                HandleRequestLable(TypeStep.True);
                SpawnHeat(note.Transform.Position);
            }
            : () => HandleRequestLable(TypeStep.False);
        var end = postEnd.IsAlive() ? postEnd!.Position : parent.Position + new Vector3(0, 600, 0);
        note.SetUp(end, DriftSeconds, tap);
        return note;
    }

    /// <summary>The first template of a kind, for the previews and tests.</summary>
    public NodeMusic? Template(NoteType type) => lsNodeMusic.FirstOrDefault(n => n.noteType == type);

    public void HandleRequestLable(TypeStep typeStep)
    {
        if (run is null) return;
        if (typeStep == TypeStep.False)
        {
            countFalseStep++;
            currentBird?.HandleActionBirdWithParam2(CareBirdAnimations.ShowerAngry, CareBirdAnimations.DanceIdle);
            if (countFalseStep >= CareGameRun.MaxMisses) StopAtThirdMiss();
            MarkMiss();
        }
        else
        {
            if (run.Score(rewardHappyScore)) countTrueStep = run.Count;
            ShowCount(countTrueStep);
            currentBird?.HandleActionBirdWithParam2(CareBirdAnimations.Dance, CareBirdAnimations.DanceIdle);
        }
    }

    private void StopAtThirdMiss()
    {
        if (playRoomBox?.btnClose is { } close && close.IsAlive()) close.Interactable = false;
        isSpawn = false;
        if (_spawnNode is not null) StopRoutine(_spawnNode);
        _spawnNode = null;
        wasCount = false;
    }

    /// <summary>After a right note: the score icon pulses and the note's points rise where it was.</summary>
    public void SpawnHeat(Vector3 position)
    {
        iconHappyScore?.ResetScale();
        iconHappyScore?.ScaleInOut();
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive()) fx.SpawnEffect_FlyUp(position, GiftType.HappyScore, rewardHappyScore, Color.White);
    }

    public override void Retry()
    {
        if (playRoomBox.IsAlive()) playRoomBox.InitState(idCurrentBird);
        StartCorutinSpawn();
    }

    protected override void OnDisable()
    {
        isSpawn = false;
        if (_spawnNode is not null) StopRoutine(_spawnNode);
        _spawnNode = null;
        base.OnDisable();
    }

    /// <summary>Builds the game's parts inside its popup's play area: the note templates and the end point.</summary>
    internal static PlayWithBirdMiniGame Build(GameObject host, RectTransform area)
    {
        var game = host.AddComponent<PlayWithBirdMiniGame>();
        game.parent = area;
        var end = GameObject.CreateUI("PostEnd", area).RectTransform!;
        end.Place(new Vector2(0, 500), new Vector2(10, 10));
        game.postEnd = end;
        var rights = Enumerable.Range(0, 4).Select(v => (Sprite?)CareGameArt.Note(true, v)).ToArray();
        // Three right notes to one wrong one.
        foreach (var type in new[] { NoteType.True, NoteType.True, NoteType.True, NoteType.Wrong })
        {
            var img = UiFactory.Image(type == NoteType.True ? "RightNote" : "WrongNote", area, rights[0]);
            img.RectTransform.SizeDelta = new Vector2(112, 128);
            var b = AccountUi.ScaleButton(img.GameObject, img);
            var note = img.GameObject.AddComponent<NodeMusic>();
            note.thumnails = img;
            note.button = b;
            note.noteType = type;
            note.spriteTrue = rights;
            note.spriteWrong = CareGameArt.Note(false, 0);
            img.GameObject.SetActive(false);
            game.lsNodeMusic.Add(note);
        }
        return game;
    }
}
