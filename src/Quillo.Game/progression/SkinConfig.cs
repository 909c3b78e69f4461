using Quillo.Engine.Rendering;
using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>
/// One skin of the skin store; row k of the table is skin k, and skin 1 is owned by every new player.
/// The model-placement members (<see cref="pos"/> to <see cref="pourBlue"/>) are kept so the table reads unchanged.
/// </summary>
public sealed class SkinConfig
{
    /// <summary>Atlas (under the game prefix) that holds the skins' pictures.</summary>
    public const string Atlas = "SkinsUI";

    public int id;
    public int count;

    /// <summary>Sprite name of the skin's picture in <see cref="Atlas"/>.</summary>
    public string image = "";

    public SkinRewardType type = SkinRewardType.Normal;
    public List<float>? pos;
    public bool noFace;
    public int rotation;
    public float pourOffset;
    public float pourScale;
    public bool openCap;
    public bool pourBlue;

    /// <summary>The picture "skin_" + id of <see cref="Atlas"/> (not <see cref="image"/>).</summary>
    public Sprite? GetSprite() => Utils.GetSpriteFrame(Atlas, "skin_" + id, false);
}
