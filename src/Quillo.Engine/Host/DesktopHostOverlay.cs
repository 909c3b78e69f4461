/*
 * Builds the layer's whole widget tree once, in the constructor and switched off, and afterwards
 * only toggles panels and rewrites their changing parts. DesktopHost makes it when something first
 * has to show and calls Sync each frame and after each host call it handles. Sync reads the ad,
 * review and sharing services and remembers only what it last wrote to the labels. Input runs the
 * other way: the buttons call Close or Rate on those services, and the next Sync draws the state
 * that results. The private helpers build every widget through Rect and fall back to flat colours
 * where Sprite finds no picture.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;

namespace Quillo.Engine.Host;

/// <summary>
/// What the desktop host draws over the game: the bottom banner strip, the full-screen interstitial and rewarded
/// video, the rating card and the share toast. It wears the game's own look (the rounded panels and buttons of
/// the game's host atlas (<see cref="AppNames.HostAtlas"/>), font and colours); without that atlas it draws flat shapes. It is one canvas
/// above every game canvas, kept across scene loads and hidden from searches by name. The full-screen panels take
/// every touch, so nothing reaches the game while they show. Its texts are the localization terms "host_…" (in the
/// game's language, as a device's own ad and review sheets speak the player's language).
/// </summary>
internal sealed class DesktopHostOverlay
{
    public const string RootName = "DesktopHostLayer";

    /// <summary>Above any canvas the game makes.</summary>
    public const int SortOrder = 30000;

    /// <summary>The banner strip's height in canvas units of the whole window.</summary>
    public const float BannerHeight = 170f;

    /// <summary>
    /// The alpha of 0.78 leaves about a fifth of the game's picture visible behind a full-screen
    /// panel.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.07f, 0.13f, 0.78f);
    private static readonly Color Ink = Color.FromBytes(43, 51, 80);
    private static readonly Color Hint = Color.FromBytes(107, 115, 144);
    private static readonly Color Gold = Color.FromBytes(255, 190, 60);
    /// <summary>
    /// The green and grey edge colours do double duty: they outline button labels and fill the
    /// button itself when the atlas picture is absent.
    /// </summary>
    private static readonly Color GreenEdge = Color.FromBytes(30, 122, 52);
    private static readonly Color GreyEdge = Color.FromBytes(74, 82, 102);
    private static readonly Color RedEdge = Color.FromBytes(142, 31, 43);
    private static readonly Color CloseRed = Color.FromBytes(255, 107, 107);
    private static readonly Color Track = Color.FromBytes(70, 78, 96);
    private static readonly Color Night = Color.FromBytes(40, 48, 74);

    /// <summary>
    /// The toast term and argument last written to the label, so that Sync calls SetTerm only when
    /// one of them differs.
    /// </summary>
    private string? _shownToast;
    private string? _shownToastArgument;
    private readonly Runtime _runtime;
    private readonly Node _root;
    private readonly Node _banner;
    private readonly Node _interstitial;
    private readonly Label _interstitialCountdown;
    private readonly Node _video;
    private readonly Image _videoProgress;
    private readonly Label _videoStatus;
    private readonly Node _videoClose;
    private readonly Image _videoCloseFace;
    private readonly Label _videoCloseText;
    private readonly Node _review;
    private readonly Node _toast;
    private readonly Label _toastText;
    /// <summary>
    /// The whole seconds last written for the running ad, shared by both ad kinds. The value -1 can
    /// never equal a real count, because SecondsLeft is clamped at 0, so it forces the first write.
    /// </summary>
    private long _shownSeconds = -1;
    private bool _shownWatched;

    /// <summary>
    /// Needs an attached host, since the service properties throw before that. The click handlers
    /// bind to the service instances of this moment, so an overlay belongs to one attachment;
    /// DesktopHost.Attach drops its reference and a new one is built for the new services.
    /// </summary>
    public DesktopHostOverlay(DesktopHost host, Runtime runtime)
    {
        _runtime = runtime;
        // The flag makes World.Find skip this root when given a plain name, so common names such
        // as "Close" or "Text" are not answered from here. A path that begins with the root's name
        // does not check the flag.
        _root = new Node(RootName) { HiddenFromHierarchy = true };
        Node.DontDestroyOnLoad(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        canvas.spansWindow = true;

        _banner = Rect("Banner", _root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BannerHeight));
        // Fallback and tint are the same colour, so the strip looks alike with or without the
        // "white" picture.
        Panel(_banner, "white", Night, blocks: true, tint: Night);
        var tag = Rect("Tag", _banner, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(120, 76));
        Panel(tag, "white", Gold, blocks: false, tint: Gold);
        // Written directly as text without a term, so the tag reads the same in every language.
        Text(tag, "Text", null, 44, Ink, Vector2.Zero, new Vector2(120, 76), bold: true).text = "AD";
        Text(_banner, "Text", "host_banner_text", 46, Color.White, new Vector2(60, 0), new Vector2(760, 80), bold: true);

        _interstitial = FullScreen("Interstitial");
        var adCard = Card(_interstitial, "Card", new Vector2(0, 20), new Vector2(880, 1160));
        // The whole card is a button, so a click anywhere on it ends the interstitial. The video
        // card gets no such button, because closing early there costs the reward.
        adCard.AddComponent<Button>().clicked += host.Ads.Close;
        Ribbon(_interstitial, new Vector2(0, 620), "host_ad_title");
        Icon(adCard, "Picture", "diamond_2", new Vector2(0, 170), new Vector2(360, 360));
        Text(adCard, "Title", "host_ad_text", 56, Ink, new Vector2(0, -100), new Vector2(800, 80), bold: true);
        Text(adCard, "Body", "host_ad_click", 42, Hint, new Vector2(0, -190), new Vector2(800, 64));
        _interstitialCountdown = Text(adCard, "Countdown", null, 40, Hint, new Vector2(0, -330), new Vector2(800, 60));
        // Placed relative to the panel, not the card. The card's top right corner is at (440,
        // 600), so this 120-unit button centred at (390, 555) overhangs it by 10 to the right and
        // 15 upwards; moving or resizing the card means moving this too.
        CloseButton(_interstitial, "Close", new Vector2(390, 555), host.Ads.Close);

        _video = FullScreen("RewardedVideo");
        var videoCard = Card(_video, "Card", new Vector2(0, 20), new Vector2(880, 1000));
        Ribbon(_video, new Vector2(0, 540), "host_video_title");
        Icon(videoCard, "Picture", "icon_video", new Vector2(0, 190), new Vector2(300, 300));
        var bar = Rect("Bar", videoCard, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -40), new Vector2(700, 60));
        Panel(bar, "progress_track", Track, blocks: false);
        var fill = Rect("Fill", bar, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        _videoProgress = Panel(fill, "progress_fill_gold", Gold, blocks: false);
        // Must follow the Panel call, which sets the type to Sliced; fillAmount in Sync relies on
        // the Filled type.
        _videoProgress.type = ImageType.Filled;
        _videoProgress.fillMethod = FillMethod.Horizontal;
        _videoStatus = Text(videoCard, "Status", null, 50, Ink, new Vector2(0, -150), new Vector2(800, 80), bold: true);
        _videoClose = Rect("Close", videoCard, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -330), new Vector2(440, 150));
        _videoCloseFace = Panel(_videoClose, "btn_grey", GreyEdge, blocks: false);
        _videoClose.AddComponent<Button>().clicked += host.Ads.Close;
        _videoCloseText = Text(_videoClose, "Text", "host_video_skip", 56, Color.White, new Vector2(0, 4), new Vector2(440, 150), bold: true);
        _videoCloseText.outlineWidth = 4;

        _review = FullScreen("RatingCard");
        var card = Card(_review, "Card", new Vector2(0, -20), new Vector2(860, 820));
        Ribbon(_review, new Vector2(0, 380), "host_review_title");
        Text(card, "Title", "host_review_question", 58, Ink, new Vector2(0, 250), new Vector2(760, 80), bold: true);
        Text(card, "Body", "host_review_text", 40, Hint, new Vector2(0, 180), new Vector2(760, 60));
        // Centres run -280, -140, 0, 140, 280, so the row is centred and the 130-unit stars stand
        // 10 apart.
        for (var i = 0; i < 5; i++) Icon(card, "Star" + (i + 1), "icon_star", new Vector2(-280 + 140 * i, 40), new Vector2(130, 130), Gold);
        Button(card, "Rate", "host_review_rate", "btn_green", GreenEdge, new Vector2(0, -170), new Vector2(600, 170), 62, host.Review.Rate);
        Button(card, "NotNow", "host_review_later", "btn_grey", GreyEdge, new Vector2(0, -320), new Vector2(340, 120), 48, host.Review.Close);

        // The bottom edge sits at 170 + 80 = 250 units, clear of the banner whether or not that is
        // shown.
        _toast = Rect("Toast", _root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, BannerHeight + 80), new Vector2(760, 120));
        Panel(_toast, "panel", Night, blocks: false, tint: Night);
        _toastText = Text(_toast, "Text", null, 44, Color.White, Vector2.Zero, new Vector2(720, 120), bold: true);

        _banner.SetActive(false);
        _interstitial.SetActive(false);
        _video.SetActive(false);
        _review.SetActive(false);
        _toast.SetActive(false);
    }

    /// <summary>
    /// Turns false once the root node is destroyed. DesktopHost tests it before each Sync and
    /// builds a new layer when something has to show again.
    /// </summary>
    public bool IsAlive => _root.IsAlive();

    /// <summary>The layer's root node (tests look for its widgets).</summary>
    public Node Root => _root;

    /// <summary>Shows exactly what the host's state says; texts change only when their number does.</summary>
    public void Sync(DesktopHost host)
    {
        var ads = host.Ads;
        _banner.SetActive(ads.IsBannerShown);
        _review.SetActive(host.Review.IsCardShown);
        var toast = host.Sharing.Toast;
        _toast.SetActive(toast != null);
        // The argument is compared as well, because the same term with another argument reads
        // differently. The remembered pair outlives a hidden toast, as does the label's text, so
        // the same toast can reappear without a rewrite.
        if (toast != null && (toast != _shownToast || host.Sharing.ToastArgument != _shownToastArgument))
        {
            _shownToast = toast;
            _shownToastArgument = host.Sharing.ToastArgument;
            if (_shownToastArgument == null) _toastText.SetTerm(toast);
            else _toastText.SetTerm(toast, _shownToastArgument);
        }
        var ad = ads.Showing;
        _interstitial.SetActive(ad == DesktopAdKind.Interstitial);
        _video.SetActive(ad == DesktopAdKind.RewardedVideo);
        if (ad == DesktopAdKind.None)
        {
            // Forgets the last count, so the next ad writes its texts even if it starts on the
            // same number.
            _shownSeconds = -1;
            return;
        }
        // Rounds up, so 4.2 seconds reads 5, 0.3 reads 1, and 0 appears only when the time is
        // really up.
        var secondsLeft = (long)MathF.Ceiling(ads.SecondsLeft);
        if (ad == DesktopAdKind.Interstitial)
        {
            if (secondsLeft != _shownSeconds) _interstitialCountdown.SetTerm("host_ad_closes_in", secondsLeft);
            _shownSeconds = secondsLeft;
            return;
        }
        // The same boundary by which DesktopAds.Close decides that the video was not skipped. It
        // stays true while a finished video waits to be closed.
        var watched = ads.SecondsLeft <= 0;
        var length = host.Settings.VideoLength;
        // Written on every Sync, ahead of the early return below, so the bar glides while the
        // texts step by seconds. With a length of 30 and 12 left it is 1 - 0.4 = 0.6; a length of
        // zero counts as full and avoids dividing by it.
        _videoProgress.fillAmount = length <= 0 ? 1f : 1f - ads.SecondsLeft / length;
        if (secondsLeft == _shownSeconds && watched == _shownWatched) return;
        _shownSeconds = secondsLeft;
        _shownWatched = watched;
        _videoStatus.SetTerm(watched ? "host_video_earned" : "host_video_reward_in", secondsLeft);
        _videoStatus.color = watched ? GreenEdge : Ink;
        _videoCloseText.term = watched ? "host_video_close" : "host_video_skip";
        _videoCloseText.outlineColor = watched ? GreenEdge : GreyEdge;
        var face = Sprite(watched ? "btn_green" : "btn_grey");
        _videoCloseFace.sprite = face;
        // Only the flat shape needs recolouring; a picture keeps the white set by Panel and shows
        // the state by itself.
        if (face == null) _videoCloseFace.color = watched ? GreenEdge : GreyEdge;
        _videoClose.SetActive(true);
    }

    /// <summary>
    /// Asks Exists before loading and answers null for a missing picture, which is the callers'
    /// signal to use a flat colour.
    /// </summary>
    private Sprite? Sprite(string name)
    {
        var path = _runtime.Options.App.HostAtlas + ":" + name;
        return _runtime.Resources.Exists<Sprite>(path) ? _runtime.Resources.Load<Sprite>(path) : null;
    }

    /// <summary>
    /// Anchored to opposite corners with no extra size, it covers the window. The dim image takes
    /// the touches beside the card and has no button, so a click there closes nothing.
    /// </summary>
    private Node FullScreen(string name)
    {
        var node = Rect(name, _root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var image = node.AddComponent<Image>();
        image.color = Dim;
        image.raycastTarget = true;
        return node;
    }

    private Node Card(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        Panel(node, "panel", Color.White, blocks: true);
        return node;
    }

    /// <summary>
    /// A child of the full-screen panel, so its position is independent of the card's. Each caller
    /// puts it near the card's top edge: the interstitial card ends at 20 + 580 = 600 and its
    /// ribbon is centred at 620.
    /// </summary>
    private void Ribbon(Node parent, Vector2 position, string term)
    {
        var node = Rect("Ribbon", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(740, 190));
        Panel(node, "ribbon", CloseRed, blocks: false);
        var label = Text(node, "Text", term, 66, Color.White, new Vector2(0, 12), new Vector2(740, 190), bold: true);
        label.outlineWidth = 5;
        label.outlineColor = RedEdge;
    }

    /// <summary>
    /// The flat colour counts only when the picture is missing, and is gold if none is given.
    /// </summary>
    private void Icon(Node parent, string name, string sprite, Vector2 position, Vector2 size, Color? flat = null)
    {
        var node = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        var image = node.AddComponent<Image>();
        image.sprite = Sprite(sprite);
        image.preserveAspect = true;
        // Without the picture a soft disc of colour keeps the card from looking empty.
        if (image.sprite == null) image.color = flat ?? Gold;
    }

    private void CloseButton(Node parent, string name, Vector2 position, Action onClick)
    {
        var node = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(120, 120));
        Panel(node, "btn_circle", CloseRed, blocks: false);
        node.AddComponent<Button>().clicked += onClick;
        Icon(node, "X", "icon_close", Vector2.Zero, new Vector2(64, 64), Color.White);
    }

    private void Button(Node parent, string name, string term, string sprite, Color edge, Vector2 position, Vector2 size, float fontSize, Action onClick)
    {
        var node = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        Panel(node, sprite, edge, blocks: false);
        node.AddComponent<Button>().clicked += onClick;
        var label = Text(node, "Text", term, fontSize, Color.White, new Vector2(0, 4), size, bold: true);
        label.outlineWidth = 4;
        label.outlineColor = edge;
    }

    // A nine-sliced picture of the atlas under a tint (white keeps its own colours); without it, a flat shape of the fallback colour.
    private Image Panel(Node node, string sprite, Color flat, bool blocks, Color? tint = null)
    {
        var image = node.AddComponent<Image>();
        image.sprite = Sprite(sprite);
        image.type = ImageType.Sliced;
        // Reads the sprite back, so it has to be assigned first.
        image.color = image.sprite == null ? flat : tint ?? Color.White;
        image.raycastTarget = blocks;
        return image;
    }

    /// <summary>
    /// With equal anchors the size is the widget's own; with anchors apart it is added to the
    /// stretched extent. So (0, 170) on the banner means full width and 170 high, and a zero size
    /// between opposite corners fills the parent.
    /// </summary>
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

    // A label showing the term in the current language; without a term its text is set as it changes.
    private static Label Text(Node parent, string name, string? term, float size, Color color, Vector2 position, Vector2 box, bool bold = false)
    {
        // The box is centred on the parent's centre, so the position is an offset from there.
        var node = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, box);
        var label = node.AddComponent<Label>();
        label.term = term;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        return label;
    }
}
