using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>The credits popup, opened from the settings: the credits roll up through a window in the panel.</summary>
public sealed class CreditBox : BaseBox
{
    public static CreditBox? instance;

    /// <summary>The rectangle holding the credits.</summary>
    public RectTransform? tcCredit;

    /// <summary>The height the scripted scroll of <see cref="RunContent"/> ends at.</summary>
    public int endPostCredit = 2200;

    public const float ScriptedScrollSeconds = 60f;

    /// <summary>
    /// The credits, a line each: a localisation key (or "" for a blank line) and the line's text size
    /// (0: the body size). The game's name is never translated.
    /// </summary>
    public static readonly (string Key, int Size)[] Credits =
    {
        (GameName, 72),
        ("", 0),
        ("s_credits_design", 60),
        ("s_credits_team", 0),
        ("", 0),
        ("s_credits_programming", 60),
        ("s_credits_team", 0),
        ("", 0),
        ("s_credits_art", 60),
        ("s_credits_team", 0),
        ("", 0),
        ("s_credits_sound", 60),
        ("s_credits_team", 0),
        ("", 0),
        ("s_credits_thanks", 60),
        ("s_credits_players", 0),
        ("", 0),
        ("s_credits_thank_you", 0),
    };

    private const string GameName = "Roost";

    /// <summary>The credits in the current language, sized lines joined by line breaks.</summary>
    public static string CreditsText() => string.Join("\n", Credits.Select(line =>
    {
        if (line.Key.Length == 0) return "";
        string text = line.Key == GameName ? GameName : Localization.Get(line.Key);
        return line.Size > 0 ? $"<size={line.Size}>{text}</size>" : text;
    }));

    private static readonly Vector2 PanelSize = new(880, 1200);

    static CreditBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The box of this scene (made from its resource once per scene), activated.</summary>
    public static CreditBox Setup()
    {
        var box = SetupBox<CreditBox>(PathModels.CREDIT_BOX, BuildResource);
        instance = box;
        box.InitState();
        box.Show();
        return box;
    }

    public void InitState() { }

    /// <summary>Tweens the credits' anchored height to <see cref="endPostCredit"/> over 60 s, over and over.</summary>
    public void RunContent()
    {
        if (!tcCredit.IsAlive()) return;
        tcCredit.KillTweens();
        tcCredit.TweenAnchorPosY(endPostCredit, ScriptedScrollSeconds).SetLoops(-1, LoopType.Restart).SetUnscaled().SetTarget(tcCredit);
    }

    /// <summary>The layout of "UI/Popups/CreditBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<CreditBox>("CreditBox", "s_credits", PanelSize);

        var window = GameObject.CreateUI("Viewport", parts.Body).RectTransform!;
        window.Stretch(0, 10, 0, 20);
        window.GameObject.AddComponent<RectMask>();

        var holder = GameObject.CreateUI("Content", window).RectTransform!;
        holder.Stretch();
        box.tcCredit = holder;

        var text = UiFactory.Label("CreditText", holder, CreditsText(), 48, PopupLayout.BodyTextColor);
        text.GameObject.AddComponent<CreditsLocalize>();
        text.Font = GameFonts.Bold;
        text.LineSpacing = 1.15f;
        float viewHeight = PanelSize.Y - 170 - 30;
        float textHeight = text.FontSize * 1.25f * Credits.Length;
        text.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        text.RectTransform.SizeDelta = new Vector2(0, textHeight);
        // Rolls from the bottom of the window to past its top, then comes in again from below.
        float edge = (viewHeight + textHeight) / 2;
        var roll = text.GameObject.AddComponent<RunningCredit>();
        roll.topPos = edge;
        roll.bottomPos = -edge - 1;
        roll.creditHeight = viewHeight + textHeight;
        text.RectTransform.AnchoredPosition = new Vector2(0, (viewHeight - textHeight) / 2 - 40);
        return parts.Root;
    }
}

/// <summary>Writes the credits again after a change of language.</summary>
public sealed class CreditsLocalize : LocalizeBehaviour
{
    public override void OnLocalize()
    {
        if (GetComponent<Text>() is { } label) label.Value = CreditBox.CreditsText();
    }
}

/// <summary>
/// Moves the credits text up at <see cref="moveUpSpeed"/>; once it (together with its parent) has passed
/// <see cref="topPos"/> it drops by <see cref="creditHeight"/>, and once below <see cref="bottomPos"/> it rises by it.
/// </summary>
public sealed class RunningCredit : Component
{
    public float topPos;
    public float bottomPos;

    /// <summary>The current local position.</summary>
    public Vector3 transPosition;

    public float creditHeight;

    /// <summary>Units per second.</summary>
    public float moveUpSpeed = 45f;

    protected override void Start() => transPosition = Transform.LocalPosition;

    protected override void Update() => Advance(Time.UnscaledDeltaTime);

    /// <summary>One frame of the roll over <paramref name="deltaTime"/> seconds.</summary>
    public void Advance(float deltaTime)
    {
        float parentY = Transform.Parent?.LocalPosition.Y ?? 0f;
        float y = Transform.LocalPosition.Y + parentY;
        float step = deltaTime * moveUpSpeed;
        float height;
        if (y > topPos) height = transPosition.Y + step - creditHeight;
        else if (y < bottomPos) height = transPosition.Y + creditHeight + step;
        else height = transPosition.Y + step;
        transPosition.Y = height;
        Transform.LocalPosition = transPosition;
    }
}
