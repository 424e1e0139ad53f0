namespace Tumbrel;

/// <summary>The bomb button: blows away the three bottom rows, then cools down.</summary>
public sealed class IToolsRemoveManyRow : IToolsBase
{
    /// <summary>The tool is spent before the field is asked: pressed while a group falls, it is gone for nothing.</summary>
    public override void OnClick()
    {
        if (DetectCount() && IGameManager.Field.CanBomb())
        {
            VXAnalytics.ShareInstance?.Event_UseBomb();
            IGameManager.Field.RemoveBottomLine(3);
            OnClickUse();
        }
    }
}
