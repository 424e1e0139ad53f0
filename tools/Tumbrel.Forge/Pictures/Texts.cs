namespace Tumbrel.Forge.Pictures;

/// <summary>Every text that is drawn into a picture, in English and in simplified Chinese.</summary>
public static class Texts
{
    /// <summary>Special kinds shown on the slot machines, in reel order.</summary>
    public static readonly string[] PrizeKinds = ["freezon", "bomb", "disperse", "universal", "elimination", "adhesive"];

    /// <summary>Every kind with a difficulty symbol: the prizes, the box and the blank.</summary>
    public static readonly string[] AllKinds = [.. PrizeKinds, "box", "none"];

    public static (string English, string Chinese) Name(string kind) => kind switch
    {
        "freezon" => ("Freeze", "冰冻"),
        "bomb" => ("Bomb", "炸弹"),
        "disperse" => ("Disperse", "驱散"),
        "universal" => ("Universal Card", "万能卡"),
        "elimination" => ("Elimination Card", "消除卡"),
        "adhesive" => ("Adhesive Dot", "粘合点"),
        "box" => ("Reward Box", "奖励宝箱"),
        _ => ("Nothing", "空"),
    };

    public static (string English, string Chinese) Description(string kind) => kind switch
    {
        "freezon" => ("Merge to charge it, then tap: no new row for 10 seconds", "合成充能后点击：10秒内不会升起新行"),
        "bomb" => ("Merge to charge it, then tap: the three bottom rows are blown away", "合成充能后点击：炸掉底部三行"),
        "disperse" => ("Merge to charge it, then tap to clear it away", "合成充能后点击即可驱散"),
        "universal" => ("Merges with any number and raises it by one", "可与任意数字合成，数字加一"),
        "elimination" => ("Destroys the number it touches", "消灭它碰到的数字"),
        "adhesive" => ("Glues neighbouring groups together", "把相邻的方块组粘在一起"),
        "box" => ("Free it from its neighbours to win a prize", "让它单独留下即可赢得奖励"),
        _ => ("No special tiles this time", "这次没有特殊方块"),
    };
}
