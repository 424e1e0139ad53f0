/*
 * Carries an event to its listeners: NotificationDelegateCenter passes one Notification object to
 * each listener in turn, so what one writes into data the later ones see.
 */
using System.Collections;
using Tumbrel.Engine;

namespace Varrow;

public delegate void OnNotificationDelegate(Notification notification);

/// <summary>One event of the notification centre.</summary>
public sealed class Notification
{
    /// <summary>
    /// Null when the event was dispatched with only a name and a table.
    /// </summary>
    public Component? sender;
    public string name;
    public Hashtable data;

    public Notification(Component? sender, string name)
        : this(sender, name, new Hashtable())
    {
    }

    public Notification(Component? sender, string name, Hashtable data)
    {
        this.sender = sender;
        this.name = name;
        this.data = data;
    }
}

/// <summary>The names of the game's events.</summary>
public static class MsgEvent
{
    /// <summary>
    /// These values are keys of the listener lists, so they must stay distinct.
    /// </summary>
    public const string MsgChangeMoney = "000001";
    public const string MsgRemoveADS = "000002";
    public const string MsgReflashTools = "000003";
    public const string MsgReflashSkins = "000004";
    public const string MsgReflashSound = "000005";
    public const string MsgReflashConnectData = "000010";
}
