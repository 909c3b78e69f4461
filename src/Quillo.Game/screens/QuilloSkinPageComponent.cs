using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Screens;

/// <summary>
/// One page of the skin store ("Prefabs/SkinPageView"): up to nine cells in a 3 × 3 grid centred on its container,
/// filled row by row from the top left, and the lottery of a random unlock. The lottery hops the selection frame over
/// the page's locked cells every 0.1 s, at random and repeats allowed, for as long as the single-precision sum of the
/// hops stays within 3 s (30 hops), then lands on the prize and hands it to the callback.
/// </summary>
public sealed class QuilloSkinPageComponent : Component
{
    public const int COL_COUNT = 3;
    public const int ROW_COUNT = 3;

    /// <summary>Distance between cell centres, in canvas units.</summary>
    public const float CellSpacing = 200f;

    public const float HopSeconds = 0.1f;
    public const float LotterySeconds = 3.0f;
    public const string HopSound = "scatter_1";

    /// <summary>The resource each cell is made from.</summary>
    public Prefab? cellTemplate;

    public Node? skinContainer;

    /// <summary>The page's skins, at most nine.</summary>
    public List<SkinConfig> skinConfigs = new();

    /// <summary>The page's cells; a lottery replaces it by the cells that were locked when it began.</summary>
    public List<QuilloSkinItemComponent> cells = new();

    /// <summary>The prize of the running lottery.</summary>
    public SkinConfig? skinConfig;

    public Action<SkinConfig>? endAction;
    public float totalAnimTime;
    public float currentDelayTime;

    public void InitWith(List<SkinConfig> skins)
    {
        skinConfigs = skins;
        if (cellTemplate == null || skinContainer == null)
        {
            Log.Error("QuilloSkinPageComponent: the page has no cell template or container; its skins are not shown");
            return;
        }
        for (var row = 0; row < ROW_COUNT; row++)
        {
            for (var column = 0; column < COL_COUNT; column++)
            {
                var index = row * COL_COUNT + column;
                if (index >= skins.Count) return;
                var node = cellTemplate.Instantiate(skinContainer);
                var cell = node.GetComponent<QuilloSkinItemComponent>();
                if (cell == null)
                {
                    Log.Error("QuilloSkinPageComponent: the cell template has no QuilloSkinItemComponent");
                    Node.DestroyImmediate(node);
                    return;
                }
                var at = new Vector3(column * CellSpacing - CellSpacing, CellSpacing - row * CellSpacing, 0);
                var rect = node.GetComponent<RectTransform>();
                if (rect != null) rect.anchoredPosition = at;
                else node.LocalPosition = at;
                node.LocalScale = Vector3.One;
                cell.Init(skins[index], index);
                cells.Add(cell);
            }
        }
    }

    /// <summary>Starts the lottery for <paramref name="skin"/>; <paramref name="callback"/> hears the prize once it landed.</summary>
    public void ShowRandomSkinAnim(SkinConfig skin, Action<SkinConfig> callback)
    {
        skinConfig = skin;
        endAction = callback;
        totalAnimTime = 0;
        foreach (var cell in cells) cell.HideSelect();
        cells = GetLockedCells(cells);
        currentDelayTime = HopSeconds;
        ShowCellAnim();
    }

    /// <summary>The cells, in order, whose skin the player does not own.</summary>
    public List<QuilloSkinItemComponent> GetLockedCells(List<QuilloSkinItemComponent> cells) => cells.Where(c => !c.IsOwned()).ToList();

    /// <summary>One step of the lottery: another hop while the time allows, else the landing.</summary>
    public void ShowCellAnim()
    {
        totalAnimTime += currentDelayTime;
        if (totalAnimTime <= LotterySeconds && cells.Count > 0)
        {
            AudioPlayer.Instance.PlayEffectByKey(HopSound);
            var cell = cells[Runtime.Current.Random.Range(0, cells.Count)];
            cell.ShowSelectAnim(currentDelayTime, ShowCellAnim);
            return;
        }
        GetSelectedCell()?.ShowSelectedAnim();
        var prize = skinConfig;
        var action = endAction;
        skinConfig = null;
        endAction = null;
        if (prize != null) action?.Invoke(prize);
    }

    /// <summary>The first cell that holds the prize, else the last cell (none on an empty page).</summary>
    public QuilloSkinItemComponent? GetSelectedCell()
    {
        foreach (var cell in cells)
        {
            if (cell.skinConfig == skinConfig) return cell;
        }
        return cells.Count > 0 ? cells[^1] : null;
    }
}
