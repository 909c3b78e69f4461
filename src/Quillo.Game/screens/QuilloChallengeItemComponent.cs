using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// A challenge card ("Prefabs/ChallengeItem"): the challenge's picture and title, with the lock mark while the
/// player's level is below its unlock level, else the completed mark once it is won. It is an item of the
/// challenge list's carousel and, on its own, the card of the unlocked and won dialogs. While it exists it refreshes
/// on every change of the diamonds.
/// </summary>
public sealed class QuilloChallengeItemComponent : CarouselItem
{
    public const string ResourceName = "Prefabs/ChallengeItem";
    public const string PicturePrefix = "Textures/challenge";

    /// <summary>How dark <see cref="shade"/> gets on a card one spacing or more from the carousel's centre.</summary>
    public const float SideShade = 0.55f;

    public Node? ndLock;
    public Node? ndCompleted;

    /// <summary>The backing under the lock or the completed mark.</summary>
    public Node? bottomBgImage;

    public Label? lblLevel;
    public Image? challengeImage;

    /// <summary>A dark cover over the whole card that darkens it as it leaves the carousel's centre.</summary>
    public Image? shade;

    public ChallengeLevelConfig? config;
    public int itemIndex;

    private bool _listening;

    /// <summary>Shows challenge <paramref name="record"/> as item <paramref name="index"/>.</summary>
    public void Init(ChallengeLevelConfig? record, int index)
    {
        config = record;
        itemIndex = index;
        Refresh();
    }

    /// <summary>
    /// Puts the record on the card: its picture ("Textures/challenge" + id, the card's own picture when there is
    /// none), its title and the lock or completed mark. Nothing without a record.
    /// </summary>
    public void Refresh()
    {
        if (config == null) return;
        Show(ndLock, false);
        Show(ndCompleted, false);
        Show(bottomBgImage, false);
        var picture = Resources.Load<Sprite>(AppConstant.GamePrefix + PicturePrefix + config.id);
        if (picture != null && challengeImage != null) challengeImage.sprite = picture;
        if (lblLevel != null) lblLevel.text = Runtime.Current.Platform.Localization.Format("challenge_num_title", config.id);
        var player = PlayerMan.Instance;
        if (player.GetLevel() < config.unlockLevel)
        {
            Show(ndLock, true);
            Show(bottomBgImage, true);
        }
        else if (player.IsChallengeCompleted(config.id))
        {
            Show(ndCompleted, true);
            Show(bottomBgImage, true);
        }
    }

    protected override void Start()
    {
        _listening = NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, OnUpdateDiamonds);
    }

    protected override void Update()
    {
        if (shade == null) return;
        var alpha = (1f - focus) * SideShade;
        if (shade.color.a != alpha) shade.color = shade.color.WithAlpha(alpha);
    }

    protected override void OnDestroy()
    {
        if (_listening && NkEventDispatcher.HasInstance) NkEventDispatcher.Instance.RemoveEventListener(Constant.UpdateDiamonds, OnUpdateDiamonds);
    }

    private void OnUpdateDiamonds(NkEvent e) => Refresh();

    private static void Show(Node? node, bool shown)
    {
        if (node.IsAlive()) node!.SetActive(shown);
    }
}
