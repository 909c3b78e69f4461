using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Screens;

namespace Quillo.Progression;

/// <summary>
/// The lucky spin: a slot-style dialog that reveals a multiplier already decided. It ticks through random values of
/// the offered range 0.3 s apart, lands on the decided one for 1 s, closes and then calls back; with the usual ten
/// steps that is nine random values and the multiplier, 3.7 s in all, with "scatter_1" on every step.
/// The resource is the framework's "Prefabs/SlotView", without the title prefix.
/// </summary>
public sealed class LuckySpinComponent : DialogComponent
{
    public const string ResourceName = "Prefabs/SlotView";
    public const int Steps = 10;
    public const float StepSeconds = 0.3f;
    public const float LandedSeconds = 1f;

    public Label? lblMulti;

    /// <summary>The decided multiplier.</summary>
    public int multiNum = 1;

    /// <summary>Lowest and highest value shown while spinning, both included.</summary>
    public int[] range = { 1, 1 };

    /// <summary>Steps left.</summary>
    public int spinCount = Steps;

    public Action? randomEndCallback;

    /// <summary>Opens the spin landing on <paramref name="multi"/>; none (logged) when the resource is missing.</summary>
    public static LuckySpinComponent? CreateAndPop(int multi, int[] range, Action? endCallback)
    {
        var spin = Create<LuckySpinComponent>(ResourceName, gamePrefix: false);
        if (spin == null) return null;
        spin.InitWith(multi, range, endCallback);
        spin.Popup();
        return spin;
    }

    /// <summary>
    /// Sets the multiplier, the range and the callback and runs the first step. A range that is not two numbers,
    /// or whose ends are reversed, is logged and spins on the multiplier alone or on the ends put in order.
    /// </summary>
    public void InitWith(int multi, int[] range, Action? endCallback)
    {
        multiNum = multi;
        this.range = CheckedRange(range, multi);
        randomEndCallback = endCallback;
        StartSpinAnim();
    }

    public void StartSpinAnim()
    {
        spinCount = Steps;
        ShowRandomMulti();
    }

    private void ShowRandomMulti()
    {
        var left = spinCount;
        spinCount = left - 1;
        AudioPlayer.Instance.PlayEffectByKey("scatter_1");
        if (left >= 2)
        {
            Show(Runtime.Current.Random.Range(range[0], range[1] + 1), 1.15f);
            Tween.Delay(StepSeconds, ShowRandomMulti, this);
            return;
        }
        Show(multiNum, 1.4f);
        Tween.Delay(LandedSeconds, Close, this);
    }

    // Each value pops in from a little larger; the landing one from larger still.
    private void Show(int value, float pop)
    {
        if (lblMulti == null) return;
        lblMulti.text = "X" + value.ToString(CultureInfo.InvariantCulture);
        var node = lblMulti.Node;
        Runtime.Current.Tweens.KillTarget(node);
        node.LocalScale = new Vector3(pop, pop, 1f);
        Tween.Scale(node, Vector3.One, 0.2f).SetEase(Ease.OutBack);
    }

    protected override void OnClosed() => randomEndCallback?.Invoke();

    private static int[] CheckedRange(int[]? range, int multi)
    {
        if (range is not { Length: 2 })
        {
            Log.Warning("LuckySpinComponent: the range is not two numbers; spinning on " + multi + " alone");
            return new[] { multi, multi };
        }
        if (range[0] <= range[1]) return range;
        Log.Warning($"LuckySpinComponent: range {range[0]} to {range[1]} is reversed; spinning from {range[1]} to {range[0]}");
        return new[] { range[1], range[0] };
    }
}
