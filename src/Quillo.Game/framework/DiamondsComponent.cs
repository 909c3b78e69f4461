using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// The diamond counter: shows the balance when it starts and counts to the new balance whenever "UpdateDiamonds"
/// reports a change, from the balance before that change (not from whatever the label showed).
/// </summary>
public sealed class DiamondsComponent : Component
{
    /// <summary>The label that shows the balance.</summary>
    public Label? lblDiamond;

    private NumberAnimation? _anim;

    protected override void Start()
    {
        if (lblDiamond == null)
        {
            Log.Warning("DiamondsComponent: no lblDiamond on " + Node.Name + "; the counter stays blank");
            return;
        }
        _anim = lblDiamond.Node.GetComponent<NumberAnimation>() ?? lblDiamond.Node.AddComponent<NumberAnimation>();
        _anim.Init("", "");
        lblDiamond.SetNumber(AppsMan.Instance.GetDiamonds());
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, OnUpdateDiamonds);
    }

    protected override void OnDestroy()
    {
        if (_anim != null && NkEventDispatcher.HasInstance) NkEventDispatcher.Instance.RemoveEventListener(Constant.UpdateDiamonds, OnUpdateDiamonds);
    }

    private void OnUpdateDiamonds(NkEvent e)
    {
        if (e.data is not DiamondsUpdate update || !_anim.IsAlive()) return;
        _anim!.PlayNumAnim(update.diamonds - update.delta, update.diamonds, null);
    }
}
