/*
 * Builds the consent canvas in code and turns one button press into one callback. Both public
 * openers go through Open, which stores the callback and then builds the panel. The first-run form
 * gets two pages and swaps them with ShowOptions, while the settings form gets the options page
 * alone. The switches in _toggles hold the choices being edited, and CurrentChoices reads them
 * when Save is tapped. The closing buttons end in Answer, which shares _answer with OnDestroy so
 * that only one of the two reports. Choices are only handed to the caller, not stored here.
 */
using System.Numerics;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services.Consent;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The consent forms in the game's look: a cream panel over a dimmed screen that takes every tap. The first
/// page asks once ("Accept", "Decline", "Manage options"); the options page has one switch per purpose and is
/// also the privacy-options form of the settings. The dialog answers its caller exactly once; taken down
/// unanswered (its scene unloaded), it answers null.
/// </summary>
public sealed class ConsentDialog : Component
{
    public const string ObjectName = "ConsentDialog";

    /// <summary>The dialog's texts in the language tables; every language has them.</summary>
    public static class Keys
    {
        public const string Title = "s_consent_title";
        public const string Body = "s_consent_body";
        public const string Policy = "s_privacy_policy";
        public const string Accept = "s_consent_accept";
        public const string Decline = "s_consent_decline";
        public const string Manage = "s_consent_manage";
        public const string OptionsTitle = "s_privacy_options";
        public const string OptionsIntro = "s_consent_options_intro";
        public const string Save = "s_consent_save";
        public const string Back = "s_back";
        public const string Close = "s_consent_close";
        public const string AcceptAll = "s_consent_accept_all";
    }

    /// <summary>The purposes on the options page: object name, caption key, explanation key.</summary>
    public static readonly (string id, string caption, string detail)[] Purposes =
    {
        ("personalised_ads", "s_consent_personalised_ads", "s_consent_personalised_ads_detail"),
        ("ad_measurement", "s_consent_ad_measurement", "s_consent_ad_measurement_detail"),
        ("analytics", "s_consent_analytics", "s_consent_analytics_detail"),
    };

    /// <summary>Every key the dialog reads.</summary>
    public static IEnumerable<string> AllKeys =>
        new[] { Keys.Title, Keys.Body, Keys.Policy, Keys.Accept, Keys.Decline, Keys.Manage, Keys.OptionsTitle, Keys.OptionsIntro,
            Keys.Save, Keys.Back, Keys.Close, Keys.AcceptAll }
        .Concat(Purposes.SelectMany(p => new[] { p.caption, p.detail }));

    /// <summary>
    /// Texts are looked up once, while a page is being built, so an open dialog keeps the language
    /// it was opened in.
    /// </summary>
    private static string T(string key) => Localization.Get(key);

    private static readonly Color Ink = Color.Hex("#7A4A1E");
    private static readonly Color BodyInk = Color.Hex("#5B4A3A");
    /// <summary>
    /// Used for the accepting buttons and also for the track of a switch that is on, so a change
    /// here recolours both.
    /// </summary>
    private static readonly Color Green = Color.Hex("#6CC04A");
    private static readonly Color Blue = Color.Hex("#3D8BEB");
    private static readonly Color Grey = Color.Hex("#8E9AA6");

    /// <summary>
    /// Set while the caller is still owed an answer. It is cleared before the callback runs, so a
    /// second tap or the later OnDestroy finds null and does nothing.
    /// </summary>
    private Action<ConsentChoices?>? _answer;
    /// <summary>
    /// Stays null in the privacy-options form, which has no page to go back to.
    /// </summary>
    private GameObject? _consentPage;
    private GameObject? _optionsPage;
    /// <summary>
    /// Filled by BuildOptionsPage under the ids of Purposes. CurrentChoices looks up the same ids
    /// as literals, so an id must be changed in both places.
    /// </summary>
    private readonly Dictionary<string, Toggle> _toggles = new(StringComparer.Ordinal);

    /// <summary>The presenter the consent service draws its forms with.</summary>
    public static IConsentFormPresenter Presenter { get; } = new DialogPresenter();

    /// <summary>The first-run form: the consent page first, the options page behind "Manage options".</summary>
    public static ConsentDialog OpenConsentForm(ConsentChoices suggested, Action<ConsentChoices?> onAnswer) =>
        Open(suggested, onAnswer, privacyOptions: false);

    /// <summary>The privacy-options form: the options page alone, with "Close" leaving the choices as they are.</summary>
    public static ConsentDialog OpenPrivacyOptions(ConsentChoices current, Action<ConsentChoices?> onClosed) =>
        Open(current, onClosed, privacyOptions: true);

    /// <summary>The switch of a purpose (see <see cref="Purposes"/>), or null.</summary>
    public Toggle? ToggleOf(string purpose) => _toggles.GetValueOrDefault(purpose);

    /// <summary>The choices the switches show now.</summary>
    public ConsentChoices CurrentChoices => new(IsOn("personalised_ads"), IsOn("ad_measurement"), IsOn("analytics"));

    /// <summary>
    /// An id without a switch counts as off, so a purpose that was not found is reported as refused
    /// rather than granted.
    /// </summary>
    private bool IsOn(string id) => _toggles.TryGetValue(id, out var t) && t.IsOn;

    /// <summary>
    /// Shared path of both forms. The callback is stored before Build creates any button, so no tap
    /// can arrive while it is missing.
    /// </summary>
    private static ConsentDialog Open(ConsentChoices choices, Action<ConsentChoices?> onAnswer, bool privacyOptions)
    {
        var canvas = Canvas.Create(ObjectName, "Top", 50);
        var dialog = canvas.GameObject.AddComponent<ConsentDialog>();
        dialog._answer = onAnswer;
        dialog.Build(canvas.Transform, choices, privacyOptions);
        return dialog;
    }

    private void Build(Transform root, ConsentChoices choices, bool privacyOptions)
    {
        // The group covers the whole canvas, so backdrop and panel fade in together over 0.2
        // seconds.
        var group = GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.TweenFade(1f, 0.2f).SetTarget(group);

        // The dimmed backdrop takes every tap, so nothing behind the dialog reacts.
        var backdrop = UiFactory.Image("Backdrop", root, null, new Color(0.05f, 0.08f, 0.12f, 0.62f));
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = true;

        var panel = UiFactory.Image("Panel", root, GameArt.Panel());
        panel.RectTransform.Place(new Vector2(0, -20), new Vector2(940, 1200));
        // The panel starts at nine tenths of its size and grows to full size; OutBack overshoots
        // slightly before it settles.
        panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        panel.Transform.TweenScale(1f, 0.28f).SetEase(Ease.OutBack).SetTarget(panel.Transform);

        // Decoration only: it takes no taps, so it cannot block what it overlaps.
        var bird = UiFactory.Image("Bird", panel.Transform, GameArt.Bird(1));
        bird.RaycastTarget = false;
        bird.RectTransform.Place(new Vector2(0, 600), new Vector2(230, 230));

        _consentPage = privacyOptions ? null : BuildConsentPage(panel.Transform);
        // The options page is built for the first-run form too and only hidden, so the switches
        // exist from the start, already showing the suggested choices.
        _optionsPage = BuildOptionsPage(panel.Transform, choices, privacyOptions);
        _optionsPage.SetActive(privacyOptions);
    }

    /// <summary>
    /// Builds the first page. Accept and Decline answer with fixed choices and ignore the switches;
    /// Manage only swaps pages, and the answer stays open.
    /// </summary>
    private GameObject BuildConsentPage(Transform panel)
    {
        var page = Page("ConsentPage", panel);

        var title = UiFactory.Label("Title", page, T(Keys.Title), 70, Ink);
        title.Font = GameFonts.Bold;
        title.RectTransform.Place(new Vector2(0, 400), new Vector2(840, 110));

        var body = UiFactory.Label("Body", page, T(Keys.Body), 40, BodyInk, TextAnchor.UpperCenter);
        body.LineSpacing = 1.15f;
        body.RectTransform.Place(new Vector2(0, 110), new Vector2(820, 460));

        var policy = UiFactory.Label("PrivacyPolicy", page, T(Keys.Policy), 38, Color.Hex("#2F7FD0"));
        // The label has to take taps itself, because the Button added to it below has no image of
        // its own to be hit.
        policy.RaycastTarget = true;
        policy.RectTransform.Place(new Vector2(0, -165), new Vector2(600, 70));
        var link = policy.GameObject.AddComponent<Button>();
        link.Transition = SelectableTransition.Scale;
        // Opening the policy is not an answer: the dialog stays up and the callback is still owed.
        link.OnClick.AddListener(() => WebLink.Open(Config.LinkPolicy, link.Transform));

        var accept = UiFactory.Button("ConsentAccept", page, T(Keys.Accept), new Vector2(760, 150), Green);
        accept.RectTransform.AnchoredPosition = new Vector2(0, -300);
        accept.OnClick.AddListener(() => Answer(ConsentChoices.AcceptAll));

        var decline = UiFactory.Button("ConsentDecline", page, T(Keys.Decline), new Vector2(370, 120), Grey, 46);
        decline.RectTransform.AnchoredPosition = new Vector2(-195, -470);
        decline.OnClick.AddListener(() => Answer(ConsentChoices.DeclineAll));

        var manage = UiFactory.Button("ConsentManage", page, T(Keys.Manage), new Vector2(370, 120), Blue, 40);
        manage.RectTransform.AnchoredPosition = new Vector2(195, -470);
        manage.OnClick.AddListener(() => ShowOptions(true));
        return page.GameObject;
    }

    /// <summary>
    /// Builds the switches page for both forms. The flag changes only the grey button: Close ends
    /// the dialog, Back returns to the consent page.
    /// </summary>
    private GameObject BuildOptionsPage(Transform panel, ConsentChoices choices, bool privacyOptions)
    {
        var page = Page("OptionsPage", panel);

        var title = UiFactory.Label("Title", page, T(Keys.OptionsTitle), 70, Ink);
        title.Font = GameFonts.Bold;
        title.RectTransform.Place(new Vector2(0, 400), new Vector2(840, 110));

        var intro = UiFactory.Label("Intro", page, T(Keys.OptionsIntro), 36, BodyInk);
        intro.RectTransform.Place(new Vector2(0, 300), new Vector2(820, 100));

        // Must stay in the order of Purposes, since the loop pairs both by index. Swapping two
        // entries would show one purpose's choice on another's switch, and a purpose added without
        // a value here would run past the end of this array.
        bool[] values = { choices.PersonalisedAds, choices.AdMeasurement, choices.Analytics };
        for (int i = 0; i < Purposes.Length; i++)
        {
            var (id, caption, detail) = Purposes[i];
            // Rows are 165 apart, which puts the three purposes at 170, 5 and -160. A fourth would
            // land at -325, on top of the Save button at -355, so the buttons would have to move
            // as well.
            float y = 170 - i * 165;
            var name = UiFactory.Label("Caption_" + id, page, T(caption), 44, Ink, TextAnchor.MiddleLeft);
            name.Font = GameFonts.Bold;
            name.RectTransform.Place(new Vector2(-110, y + 28), new Vector2(600, 60));
            var text = UiFactory.Label("Detail_" + id, page, T(detail), 32, BodyInk, TextAnchor.MiddleLeft);
            text.RectTransform.Place(new Vector2(-110, y - 30), new Vector2(600, 56));
            _toggles[id] = Switch("Toggle_" + id, page, new Vector2(320, y), values[i]);
        }

        var save = UiFactory.Button("ConsentSave", page, T(Keys.Save), new Vector2(760, 140), Green);
        save.RectTransform.AnchoredPosition = new Vector2(0, -355);
        // The choices are read at the tap, not when the page is built, so the switches' latest
        // positions are sent.
        save.OnClick.AddListener(() => Answer(CurrentChoices));

        var back = UiFactory.Button(privacyOptions ? "ConsentClose" : "ConsentBack", page, privacyOptions ? T(Keys.Close) : T(Keys.Back),
            new Vector2(370, 120), Grey, 46);
        back.RectTransform.AnchoredPosition = new Vector2(-195, -495);
        // Null tells the caller that nothing was chosen, so switches moved before Close are
        // dropped. Back in the first-run form only hides the page, and moved switches keep their
        // positions for the next visit.
        if (privacyOptions) back.OnClick.AddListener(() => Answer(null));
        else back.OnClick.AddListener(() => ShowOptions(false));

        var all = UiFactory.Button("ConsentAcceptAll", page, T(Keys.AcceptAll), new Vector2(370, 120), Blue, 46);
        all.RectTransform.AnchoredPosition = new Vector2(195, -495);
        // Answers with everything accepted whatever the switches show; they are not moved first.
        all.OnClick.AddListener(() => Answer(ConsentChoices.AcceptAll));
        return page.GameObject;
    }

    /// <summary>
    /// Shows exactly one of the two pages. Hiding rather than rebuilding is what keeps the switch
    /// positions.
    /// </summary>
    private void ShowOptions(bool options)
    {
        _consentPage?.SetActive(!options);
        _optionsPage?.SetActive(options);
    }

    /// <summary>
    /// Each page fills the panel, so positions on both pages are measured in the same space.
    /// </summary>
    private static Transform Page(string name, Transform panel)
    {
        var go = GameObject.CreateUI(name, panel);
        go.RectTransform!.Stretch();
        return go.Transform;
    }

    /// <summary>An on/off switch: a grey track with the knob left, covered by a green one with the knob right while on.</summary>
    private static Toggle Switch(string name, Transform parent, Vector2 at, bool on)
    {
        var track = UiFactory.Image(name, parent, SwitchSprite(false));
        track.RectTransform.Place(at, new Vector2(150, 80));
        var onLook = UiFactory.Image("On", track.Transform, SwitchSprite(true));
        // The green look lies over the track, so it must let taps through to the track, which
        // carries the Toggle.
        onLook.RaycastTarget = false;
        onLook.RectTransform.Stretch();
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Transition = SelectableTransition.Scale;
        toggle.TargetGraphic = track;
        toggle.Checkmark = onLook;
        // Sets the starting position without raising a change event, as this is not the player's
        // tap.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// Index 0 is the off picture, index 1 the on picture. Both are drawn on first use and then
    /// shared by later dialogs.
    /// </summary>
    private static readonly Sprite?[] Switches = new Sprite?[2];

    /// <summary>
    /// Draws a switch picture or returns the kept one. The lock covers both check and drawing, so
    /// two callers cannot draw the same picture twice.
    /// </summary>
    private static Sprite SwitchSprite(bool on)
    {
        lock (Switches)
        {
            int i = on ? 1 : 0;
            if (Switches[i] is { } s) return s;
            var c = new PixelCanvas(150, 80);
            var color = on ? Green : Color.Hex("#C9BFAE");
            // Shadows go down before the shapes that cover them, shifted by 4 pixels for the track
            // and 3 for the knob, so only a thin edge stays visible.
            c.FillRoundedRect(new RectF(2, 6, 146, 72), 36, new Color(0, 0, 0, 0.15f));
            c.FillRoundedRect(new RectF(2, 2, 146, 72), 36, color);
            // The track runs from x 2 to 148 and the knob's radius is 30. Off, the knob covers 10
            // to 70; on, 80 to 140. That leaves a gap of 8 at either end.
            float knobX = on ? 110 : 40;
            c.FillCircle(knobX, 40, 30, new Color(0, 0, 0, 0.18f));
            c.FillCircle(knobX, 37, 30, Color.White);
            return Switches[i] = new Sprite(c.ToTexture(on ? "SwitchOn" : "SwitchOff"), name: on ? "SwitchOn" : "SwitchOff");
        }
    }

    /// <summary>
    /// Closes the dialog with an answer; null means closed without a choice.
    /// </summary>
    private void Answer(ConsentChoices? choices)
    {
        var answer = _answer;
        // Cleared before Destroy, because OnDestroy would otherwise report null as well. The
        // callback runs last, when the dialog is already on its way out, so it may open another
        // form.
        _answer = null;
        if (GameObject.IsAlive()) Destroy(GameObject);
        answer?.Invoke(choices);
    }

    protected override void OnDestroy()
    {
        // Taken down without an answer (its scene went away): tell the caller once.
        var answer = _answer;
        // Cleared before the call, so a callback that leads back into this dialog cannot be
        // answered again.
        _answer = null;
        answer?.Invoke(null);
    }

    /// <summary>
    /// Adapts the static openers to the interface of the consent service. It has no state, so one
    /// shared instance serves every form; the returned dialog is not needed, as the answer comes
    /// through the callback.
    /// </summary>
    private sealed class DialogPresenter : IConsentFormPresenter
    {
        public void ShowConsentForm(ConsentChoices suggested, Action<ConsentChoices?> onAnswer) => OpenConsentForm(suggested, onAnswer);
        public void ShowPrivacyOptionsForm(ConsentChoices current, Action<ConsentChoices?> onClosed) => OpenPrivacyOptions(current, onClosed);
    }
}
