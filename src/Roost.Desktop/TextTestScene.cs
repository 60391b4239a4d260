using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Desktop;

/// <summary>
/// A card with one line in each language the game offers, for checking by eye (and by the window test)
/// that every script draws: Arabic joined right to left, Thai with its marks, Chinese, Japanese, Korean,
/// Vietnamese stacked accents. Shown with <c>--text-test</c>.
/// </summary>
public static class TextTestScene
{
    public const string Name = "TextTest";
    public const string Flag = "--text-test";

    /// <summary>A sample per language, by the names the localisation tables use.</summary>
    public static readonly IReadOnlyDictionary<string, string> Samples = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["English"] = "Sort the birds! Level 12 – Play",
        ["Arabic"] = "رتّب الطيور! المستوى 12 - العب الآن",
        ["Chinese"] = "整理小鸟！第 12 关 — 开始游戏",
        ["Traditional Chinese"] = "整理小鳥！第 12 關 — 開始遊戲",
        ["French"] = "Rangez les oiseaux ! Niveau 12 — Été",
        ["German"] = "Sortiere die Vögel! Größe – Spaß",
        ["Indonesian"] = "Urutkan burung-burung! Level 12",
        ["Italian"] = "Ordina gli uccelli! Più città",
        ["Japanese"] = "鳥を並べよう！レベル 12 — プレイ",
        ["Korean"] = "새들을 정렬하세요! 레벨 12 — 플레이",
        ["Portuguese"] = "Organize os pássaros! Ação, nível 12",
        ["Russian"] = "Рассортируй птиц! Уровень 12 — Играть",
        ["Spanish"] = "¡Ordena los pájaros! Año, nivel 12",
        ["Thai"] = "เรียงนกให้ถูกต้อง! ที่นี่ ด่าน 12",
        ["Turkish"] = "Kuşları sırala! İğne, seviye 12",
        ["Vietnamese"] = "Sắp xếp những chú chim! Cấp độ 12",
    };

    public static void Configure()
    {
        GameArt.RegisterResources();
        SceneManager.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#F4F1E8");

        var ui = Canvas.Create("TextTestUI", "UI", 0);
        var title = UiFactory.Label("Title", ui.Transform, "Roost Ág", 150, Color.White);
        title.Font = GameFonts.Bold;
        title.OutlineColor = Color.Hex("#2B5F86");
        title.OutlineWidth = 6;
        title.RectTransform.Place(new Vector2(0, 860), new Vector2(1040, 180));

        var languages = LocalizeService.SupportedLanguage;
        float rowHeight = 100, top = 720;
        for (int i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            float y = top - i * rowHeight;
            var name = UiFactory.Label("Name" + language, ui.Transform, language, 30, Color.Hex("#7A7368"), TextAnchor.MiddleLeft);
            name.RectTransform.Place(new Vector2(-380, y), new Vector2(260, rowHeight));
            var text = Samples.TryGetValue(language, out var sample) ? sample : language;
            var line = UiFactory.Label("Sample" + language, ui.Transform, text, 46, Color.Hex("#1F2A36"), TextAnchor.MiddleLeft);
            line.Wrap = false;
            line.RectTransform.Place(new Vector2(120, y), new Vector2(780, rowHeight));
        }

        // The shaped path under an outline and a second colour: the same white bitmap, tinted.
        var arabic = UiFactory.Label("ArabicOutlined", ui.Transform, "مرحبا بك في Roost", 64, Color.White);
        arabic.Font = GameFonts.Bold;
        arabic.OutlineColor = Color.Hex("#B5482F");
        arabic.OutlineWidth = 4;
        arabic.RectTransform.Place(new Vector2(0, top - languages.Count * rowHeight - 10), new Vector2(1040, 110));
    }
}
