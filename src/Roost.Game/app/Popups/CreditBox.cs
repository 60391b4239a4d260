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

    public static readonly string[] Credits =
    {
        "<size=72>Roost</size>",
        "",
        "<size=60>Game design</size>",
        "The Roost team",
        "",
        "<size=60>Programming</size>",
        "The Roost team",
        "",
        "<size=60>Art and birds</size>",
        "The Roost team",
        "",
        "<size=60>Sound and music</size>",
        "The Roost team",
        "",
        "<size=60>Thanks to</size>",
        "Every player who sorted a branch",
        "",
        "Thank you for playing!",
    };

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

        var text = UiFactory.Label("CreditText", holder, string.Join("\n", Credits), 48, PopupLayout.BodyTextColor);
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
