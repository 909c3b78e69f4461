using Quillo.Engine.Rendering;
using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>One prize of the chest room: a number of diamonds, or one skin.</summary>
public sealed class BoxConfig
{
    /// <summary>Diamonds of a <see cref="ItemType.DIAMOND"/> prize; 1 for a skin.</summary>
    public int count;

    public ItemType type;

    /// <summary>The skin of a <see cref="ItemType.SKIN"/> prize.</summary>
    public SkinConfig? skinConfig;

    public BoxConfig()
    {
    }

    public BoxConfig(ItemType type, int count, SkinConfig? skinConfig = null)
    {
        this.type = type;
        this.count = count;
        this.skinConfig = skinConfig;
    }

    /// <summary>"icon_coin" of the atlas "UI" for diamonds, "skin_" + id of "SkinsUI" for a skin, else none.</summary>
    public Sprite? GetSprite() => type switch
    {
        ItemType.DIAMOND => Utils.GetSpriteFrame("UI", "icon_coin", false),
        ItemType.SKIN when skinConfig != null => Utils.GetSpriteFrame(SkinConfig.Atlas, "skin_" + skinConfig.id, false),
        _ => null,
    };
}
