using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Framework;

/// <summary>
/// Counts the number of the label on its node from one value to another over <see cref="time"/> seconds, showing
/// <see cref="prefix"/> + number + <see cref="suffix"/>, and ends on exactly the end value. A new
/// <see cref="PlayNumAnim"/> while one runs starts over from the new numbers.
/// </summary>
public sealed class NumberAnimation : Component
{
    public bool animing;
    public int startNum;
    public int endNum;

    /// <summary>Units per second.</summary>
    public float step;

    /// <summary>Seconds of one count.</summary>
    public float time = 0.8f;

    public Label? label;
    public Action? endCallback;
    public string prefix = "";
    public string suffix = "";
    public float elapsedTime;

    private long _shown = long.MinValue;

    /// <summary>Takes the label of this node and the texts around the number.</summary>
    public void Init(string prefix, string suffix)
    {
        label = GetComponent<Label>();
        if (label == null) Log.Warning("NumberAnimation: no label on " + Node.Name);
        this.prefix = prefix ?? "";
        this.suffix = suffix ?? "";
    }

    /// <summary>Starts counting from <paramref name="startNum"/> to <paramref name="endNum"/>; the callback runs once at the end.</summary>
    public void PlayNumAnim(int startNum, int endNum, Action? endCallback)
    {
        this.startNum = startNum;
        this.endNum = endNum;
        this.endCallback = endCallback;
        elapsedTime = 0;
        step = time > 0 ? (endNum - startNum) / time : 0;
        animing = true;
        _shown = long.MinValue;
    }

    protected override void Update()
    {
        if (!animing) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < time)
        {
            // Kept between the two ends, so float noise never shows a value past the end.
            var value = (long)Math.Floor((double)elapsedTime * step + startNum);
            Show(Math.Clamp(value, Math.Min(startNum, endNum), Math.Max(startNum, endNum)));
            return;
        }
        Show(endNum);
        animing = false;
        var callback = endCallback;
        endCallback = null;
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "NumberAnimation end callback");
        }
    }

    private void Show(long value)
    {
        label ??= GetComponent<Label>();
        if (label == null || value == _shown) return;
        _shown = value;
        if (prefix.Length == 0 && suffix.Length == 0) label.SetNumber(value);
        else label.text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
