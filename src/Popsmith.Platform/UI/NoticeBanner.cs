using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.UI;

/// <summary>
/// A band across the top of the window that shows the player the messages of <see cref="PlayerNotices"/>
/// (saved data that cannot be used, another copy of the game on the same folder). It sits above every
/// canvas, lets taps through to the game, and stays <see cref="ShowSeconds"/> of game time after the last
/// message arrives, or for good when the game cannot be played at all.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const float ShowSeconds = 12f;

    /// <summary>Above anything a scene authors.</summary>
    public const int BannerSortOrder = 30000;

    public static readonly Color BandColor = new(0.08f, 0.08f, 0.12f, 0.92f);

    [NonSerialized]
    private Text _text = null!;

    [NonSerialized]
    private GameObject _band = null!;

    [NonSerialized]
    private float _secondsLeft;

    [NonSerialized]
    private bool _permanent;

    /// <summary>True while the band is on screen.</summary>
    public bool IsShowing => _band.ActiveSelf;

    /// <summary>What the band says now.</summary>
    public string Message => _text.Value;

    /// <summary>When true the band never goes away, and stands in the middle: nothing else is on screen.</summary>
    public bool Permanent
    {
        get => _permanent;
        set
        {
            _permanent = value;
            var rect = _band.GetComponent<RectTransform>()!;
            var y = value ? 0.5f : 1f;
            rect.AnchorMin = new Vector2(0f, y);
            rect.AnchorMax = new Vector2(1f, y);
            rect.Pivot = new Vector2(0.5f, y);
        }
    }

    /// <summary>Builds the banner in the current scene; it outlives scene loads and shows any message already told.</summary>
    public static NoticeBanner Attach()
    {
        var root = new GameObject("Notices");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = BannerSortOrder;

        var band = new GameObject("Band");
        band.Transform.SetParent(root.Transform, false);
        var bandRect = band.AddComponent<RectTransform>();
        bandRect.AnchorMin = new Vector2(0f, 1f);
        bandRect.AnchorMax = new Vector2(1f, 1f);
        bandRect.Pivot = new Vector2(0.5f, 1f);
        bandRect.SizeDelta = new Vector2(0f, 300f);
        var image = band.AddComponent<Image>();
        image.Color = BandColor;
        image.RaycastTarget = false;

        var words = new GameObject("Message");
        words.Transform.SetParent(band.Transform, false);
        var wordsRect = words.AddComponent<RectTransform>();
        wordsRect.StretchToParent();
        wordsRect.SizeDelta = new Vector2(-48f, -32f);
        var text = words.AddComponent<Text>();
        text.FontSize = 30f;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;

        var banner = root.AddComponent<NoticeBanner>();
        banner._text = text;
        banner._band = band;
        band.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        banner.ShowTold();
        return banner;
    }

    protected override void OnEnable() => PlayerNotices.Added += OnTold;

    protected override void OnDisable() => PlayerNotices.Added -= OnTold;

    protected internal override void Update()
    {
        if (_permanent || !_band.ActiveSelf)
        {
            return;
        }

        _secondsLeft -= Time.UnscaledDeltaTime;
        if (_secondsLeft <= 0f)
        {
            _band.SetActive(false);
        }
    }

    private void OnTold(string message) => ShowTold();

    private void ShowTold()
    {
        var told = PlayerNotices.Current;
        if (told.Count == 0)
        {
            return;
        }

        _text.Value = string.Join("\n", told);
        _secondsLeft = ShowSeconds;
        _band.SetActive(true);
    }
}
