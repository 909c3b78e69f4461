using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Engine.Host;

/// <summary>
/// What the desktop host draws over the game: the bottom banner strip, the full-screen interstitial and rewarded
/// video, and the rating card. It is one canvas above every game canvas, kept across scene loads and hidden from
/// searches by name. The full-screen panels take every touch, so nothing reaches the game while they show.
/// </summary>
internal sealed class DesktopHostOverlay
{
    public const string RootName = "DesktopHostLayer";

    /// <summary>Above any canvas the game makes.</summary>
    public const int SortOrder = 30000;

    private const float BannerHeight = 160f;

    private static readonly Color Backdrop = new(0.07f, 0.09f, 0.15f, 0.97f);
    private static readonly Color CardColor = Color.FromBytes(255, 255, 255);
    private static readonly Color AccentColor = Color.FromBytes(255, 176, 46);
    private static readonly Color CloseColor = Color.FromBytes(70, 78, 96);
    private static readonly Color RateColor = Color.FromBytes(76, 190, 92);
    private static readonly Color InkColor = Color.FromBytes(40, 44, 56);

    private readonly Node _root;
    private readonly Node _banner;
    private readonly Node _interstitial;
    private readonly Node _interstitialClose;
    private readonly Label _interstitialCountdown;
    private readonly Node _interstitialCountdownRow;
    private readonly Node _video;
    private readonly Image _videoProgress;
    private readonly Label _videoCountdown;
    private readonly Node _videoCountdownRow;
    private readonly Node _videoEarned;
    private readonly Label _videoCloseText;
    private readonly Node _review;

    public DesktopHostOverlay(DesktopHost host)
    {
        _root = new Node(RootName) { HiddenFromHierarchy = true };
        Node.DontDestroyOnLoad(_root);
        _root.AddComponent<Canvas>().sortOrder = SortOrder;

        _banner = Rect("Banner", _root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerHeight));
        Fill(_banner, Color.FromBytes(28, 34, 52), blocks: true);
        Text(_banner, "Text", "Advertisement  ·  desktop banner", 44, Color.FromBytes(220, 226, 240));

        _interstitial = FullScreen("Interstitial", Backdrop);
        var adCard = Rect("Card", _interstitial, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(860, 1100));
        Fill(adCard, AccentColor, blocks: false);
        Text(adCard, "Title", "Advertisement", 84, InkColor, new Vector2(0, 180));
        Text(adCard, "Body", "A full-screen ad between levels", 44, InkColor, new Vector2(0, 40));
        _interstitialCountdownRow = Rect("Countdown", _interstitial, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -60), new Vector2(360, 100));
        Text(_interstitialCountdownRow, "Lead", "Close in", 44, Color.White, new Vector2(-50, 0));
        _interstitialCountdown = Text(_interstitialCountdownRow, "Seconds", "", 52, AccentColor, new Vector2(120, 0));
        _interstitialClose = CloseButton(_interstitial, "Close", "X", host.Ads.Close, out _);

        _video = FullScreen("RewardedVideo", Backdrop);
        Text(_video, "Title", "Rewarded video", 84, Color.White, new Vector2(0, 260));
        var bar = Rect("Bar", _video, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(800, 48));
        Fill(bar, CloseColor, blocks: false);
        var fillNode = Rect("Fill", bar, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        _videoProgress = Fill(fillNode, AccentColor, blocks: false);
        _videoProgress.type = ImageType.Filled;
        _videoProgress.fillMethod = FillMethod.Horizontal;
        _videoCountdownRow = Rect("Countdown", _video, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -120), new Vector2(700, 100));
        Text(_videoCountdownRow, "Lead", "Reward in", 48, Color.White, new Vector2(-60, 0));
        _videoCountdown = Text(_videoCountdownRow, "Seconds", "", 56, AccentColor, new Vector2(130, 0));
        _videoEarned = Rect("Earned", _video, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -120), new Vector2(700, 100));
        Text(_videoEarned, "Text", "Reward earned", 52, RateColor);
        CloseButton(_video, "Close", "Skip", host.Ads.Close, out _videoCloseText);

        _review = FullScreen("RatingCard", new Color(0, 0, 0, 0.6f));
        var card = Rect("Card", _review, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(860, 620));
        Fill(card, CardColor, blocks: false);
        Text(card, "Title", "Enjoying the game?", 64, InkColor, new Vector2(0, 190));
        Text(card, "Body", "A rating in the store helps a lot.", 42, InkColor, new Vector2(0, 80));
        Button(card, "Rate", "Rate", RateColor, new Vector2(0, -70), new Vector2(520, 130), host.Review.Rate);
        Button(card, "NotNow", "Not now", CloseColor, new Vector2(0, -220), new Vector2(520, 110), host.Review.Close);

        _banner.SetActive(false);
        _interstitial.SetActive(false);
        _video.SetActive(false);
        _review.SetActive(false);
    }

    public bool IsAlive => _root.IsAlive();

    /// <summary>The layer's root node (tests look for its widgets).</summary>
    public Node Root => _root;

    /// <summary>Shows exactly what the host's state says; cheap when nothing changed.</summary>
    public void Sync(DesktopHost host)
    {
        var ads = host.Ads;
        _banner.SetActive(ads.IsBannerShown);
        _review.SetActive(host.Review.IsCardShown);
        var ad = ads.Showing;
        _interstitial.SetActive(ad == DesktopAdKind.Interstitial);
        _video.SetActive(ad == DesktopAdKind.RewardedVideo);
        var secondsLeft = (long)MathF.Ceiling(ads.SecondsLeft);
        if (ad == DesktopAdKind.Interstitial)
        {
            _interstitialClose.SetActive(ads.CanClose);
            _interstitialCountdownRow.SetActive(!ads.CanClose);
            _interstitialCountdown.SetNumber(secondsLeft);
        }
        else if (ad == DesktopAdKind.RewardedVideo)
        {
            var watched = ads.SecondsLeft <= 0;
            var length = host.Settings.VideoLength;
            _videoProgress.fillAmount = length <= 0 ? 1f : 1f - ads.SecondsLeft / length;
            _videoCountdownRow.SetActive(!watched);
            _videoEarned.SetActive(watched);
            _videoCountdown.SetNumber(secondsLeft);
            _videoCloseText.text = watched ? "Close" : "Skip";
        }
    }

    private Node FullScreen(string name, Color backdrop)
    {
        var node = Rect(name, _root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Fill(node, backdrop, blocks: true);
        return node;
    }

    private static Node CloseButton(Node parent, string name, string caption, Action onClick, out Label text) =>
        Button(parent, name, caption, CloseColor, new Vector2(-40, -40), new Vector2(200, 120), onClick, out text,
            anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));

    private static Node Button(Node parent, string name, string caption, Color color, Vector2 position, Vector2 size, Action onClick) =>
        Button(parent, name, caption, color, position, size, onClick, out _, new Vector2(0.5f), new Vector2(0.5f));

    private static Node Button(Node parent, string name, string caption, Color color, Vector2 position, Vector2 size, Action onClick,
        out Label text, Vector2 anchor, Vector2 pivot)
    {
        var node = Rect(name, parent, anchor, anchor, pivot, position, size);
        Fill(node, color, blocks: false);
        var button = node.AddComponent<Button>();
        button.clicked += onClick;
        text = Text(node, "Text", caption, 52, Color.White);
        return node;
    }

    private static Node Rect(string name, Node parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        node.SetParent(parent, worldPositionStays: false);
        var rt = node.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector3(position, 0);
        return node;
    }

    private static Image Fill(Node node, Color color, bool blocks)
    {
        var image = node.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = blocks;
        return image;
    }

    private static Label Text(Node parent, string name, string text, float size, Color color, Vector2 position = default)
    {
        var node = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(820, size * 1.6f));
        var label = node.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = size >= 60;
        return label;
    }
}
