using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// A privacy question with yes and no. Not a stacked popup: every <see cref="Setup"/> makes a new box, and
/// <see cref="Close"/> destroys it.
/// </summary>
public sealed class PrivacyBox : Component
{
    public Button? yesBtn;
    public Button? noBtn;

    /// <summary>The question's localisation key.</summary>
    public const string MessageKey = "s_privacy_message";

    /// <summary>A new box: yes runs <paramref name="actionYes"/> and closes it, no runs <paramref name="actionNo"/> and closes it.</summary>
    public static PrivacyBox Setup(Action? actionYes, Action? actionNo)
    {
        if (!Resources.HasPrefab(PathModels.PRIVACY_BOX)) Resources.RegisterPrefab(PathModels.PRIVACY_BOX, BuildResource);
        var template = Resources.Load<GameObject>(PathModels.PRIVACY_BOX);
        var go = template is not null ? Instantiate(template) : BuildResource();
        var box = go.GetComponent<PrivacyBox>() ?? go.AddComponent<PrivacyBox>();
        box.Wire(actionYes, actionNo);
        go.SetActive(true);
        return box;
    }

    private void Wire(Action? actionYes, Action? actionNo)
    {
        void Hook(Button? button, Action? action)
        {
            if (!button.IsAlive()) return;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                if (IsDestroyed) return;
                MusicManager.Instance?.PlayClickSound();
                action?.Invoke();
                Close();
            });
        }
        Hook(yesBtn, actionYes);
        Hook(noBtn, actionNo);
    }

    public void Close()
    {
        if (!GameObject.IsDestroyed) Destroy(GameObject);
    }

    /// <summary>The layout of "UI/Popups/PrivacyBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("PrivacyBox", "s_consent_title", new Vector2(880, 760), closeButton: false);
        var text = UiFactory.Label("Message", parts.Body, Localization.Get(MessageKey), 50, PopupLayout.BodyTextColor);
        text.Font = GameFonts.Bold;
        text.GameObject.AddComponent<UILocalize>().key = MessageKey;
        text.RectTransform.Stretch(0, 180, 0, 10);
        var box = parts.Root.AddComponent<PrivacyBox>();
        box.yesBtn = PopupLayout.BodyButton(parts, "YesButton", "s_consent_accept", ButtonStyle.Green, new Vector2(-200, -215), new Vector2(340, 140));
        box.noBtn = PopupLayout.BodyButton(parts, "NoButton", "s_consent_decline", ButtonStyle.Grey, new Vector2(200, -215), new Vector2(340, 140));
        return parts.Root;
    }
}
