using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The person's online profile (<see cref="ConnectData"/>), saved as JSON under "ConnectData" after every
/// change, with the room set-up the scene gives: the reels' ranges, the opponents' score models and names.
/// </summary>
public sealed class ConnectUIHelper : Component
{
    public const string StoreKey = "ConnectData";
    public const string NameTable = "Configure/Name";

    private const string IdLetters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const int IdLength = 10;

    public static ConnectUIHelper? ShareInstance { get => BootState.One<ConnectUIHelper>(); private set => BootState.SetOne(value); }

    public ConnectData Data = new();

    /// <summary>One entry per reel of the difficulty slot (scene data).</summary>
    public List<ConnectDiff> ListDiffConfigure = new();

    /// <summary>The opponents' score models, one per class (scene data).</summary>
    public List<AiScoreData> ListAi = new();

    public List<string> ListAiName = new();

    /// <summary>Where the head pictures are built in: "ConnectUI/Head/" and the picture's number.</summary>
    public const string HeadPath = "ConnectUI/Head/";

    public const int HeadCount = 25;

    private readonly Dictionary<int, Sprite?> _heads = new();

    private static SettingsStore Prefs => GameServices.Current.Prefs;

    protected override void Awake()
    {
        ShareInstance = this;
        var text = Prefs.GetString(StoreKey, "");
        Data = text.Length == 0 ? NewProfile() : Parse(text);
    }

    protected override void Start() => LoadName();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ShareInstance, this))
        {
            ShareInstance = null;
        }
    }

    public void SaveData() => Prefs.SetString(StoreKey, PlainJson.ToJson(Data));

    public static string getRandomString(int length)
    {
        var random = OnlineRandom.Source;
        var chars = new char[Math.Max(0, length)];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = IdLetters[random.Range(0, IdLetters.Length)];
        }
        return new string(chars);
    }

    public string GetUserName() => Data.Name;

    public int GetHeadIcon() => Data.HeadIcon;

    public void ChangeName(string name)
    {
        Data.Name = name;
        SaveData();
        Post();
    }

    public void ChangeHeadIcon(int index)
    {
        Data.HeadIcon = index;
        SaveData();
        Post();
    }

    public bool HasChooseHead() => Data.chooseIcon;

    public void SetChoosedHead()
    {
        Data.chooseIcon = true;
        SaveData();
    }

    /// <summary>A head picture for a device without a profile, 1 … 24.</summary>
    public static int GetRandHeadIndex() => OnlineRandom.Source.Range(1, 25);

    /// <summary>Head picture <paramref name="index"/> (1 … 25); null, with one log line, for a number without one.</summary>
    public Sprite? GetHeadSprite(int index)
    {
        // A number another device wrote may be anything: only the built-in pictures are looked up.
        if (index is < 1 or > HeadCount)
        {
            return null;
        }
        if (_heads.TryGetValue(index, out var cached))
        {
            return cached;
        }
        var path = HeadPath + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Sprite? sprite = null;
        if (Resources.LoadText(path) is { } asset)
        {
            try
            {
                sprite = new Sprite(path, ImageDecoder.Decode(asset.Bytes, path));
            }
            catch (InvalidDataException e)
            {
                Log.Write("head picture " + path + ": " + e.Message);
            }
        }
        else
        {
            Log.Write("no head picture " + path);
        }
        _heads[index] = sprite;
        return sprite;
    }

    /// <summary>The room's shared starting conditions: one draw per reel, in reel order.</summary>
    public List<int> GetRandomDiff() => ListDiffConfigure.Select(d => d.GetRandom()).ToList();

    public int GetQuickCount() => Data.QuickCount;

    public int GetCreateRoomCount() => Data.CreateRoom;

    public void addQuickCount()
    {
        Data.QuickCount++;
        SaveData();
    }

    public void addCreateRoomCount()
    {
        Data.CreateRoom++;
        SaveData();
    }

    /// <summary>Remembers a room entered now, to delete it from the database once it is old.</summary>
    public void AddRoom(string RoomID)
    {
        Data.ListRoomClean.Add(new RoomCleanData { RoomID = RoomID, time = MulityPlayerConnect.GetSeconds() });
        SaveData();
    }

    public List<RoomCleanData> GetRoomCleanData() => Data.ListRoomClean;

    public void RemoveRoom(string Roomid)
    {
        var i = Data.ListRoomClean.FindIndex(r => r.RoomID == Roomid);
        if (i < 0)
        {
            return;
        }
        Data.ListRoomClean.RemoveAt(i);
        SaveData();
    }

    /// <summary>An opponent's name; two opponents of a room may share one. Empty when the table gave none.</summary>
    public string GetAiName() => ListAiName.Count == 0 ? "" : ListAiName[OnlineRandom.Source.Range(0, ListAiName.Count)];

    public AiScoreData? FindAiScore(AiDifficult d) => ListAi.Find(a => a.Ai == d);

    /// <summary>Fills <see cref="ListAiName"/> from the first cell of every row of the name table after its header, comment rows left out.</summary>
    public void LoadName()
    {
        try
        {
            var table = UtilityFile.DecodeByTextAsset(NameTable);
            if (table is null)
            {
                return;
            }
            foreach (var row in table.Skip(1))
            {
                if (row.Count > 0 && !row[0].Contains("///", StringComparison.Ordinal))
                {
                    ListAiName.Add(row[0]);
                }
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Write("ConnectUIHelper.LoadName: " + e.Message);
        }
    }

    private void Post() => NotificationDelegateCenter.Instance.dispatchEvent(MsgEvent.MsgReflashConnectData, new Notification(this, MsgEvent.MsgReflashConnectData));

    private static ConnectData NewProfile() => new() { Id = getRandomString(IdLength), HeadIcon = OnlineRandom.Source.Range(1, 11) };

    // A profile that cannot be read is kept aside and a new one begins; one whose id could not go into a room
    // gets a new id, as a profile without one would make the person a member nobody can find.
    private ConnectData Parse(string text)
    {
        ConnectData profile;
        try
        {
            profile = PlainJson.FromJson<ConnectData>(text);
        }
        catch (FormatException e)
        {
            var aside = StoredRecords.KeepAside(Prefs, StoreKey, text);
            Log.Write($"Online profile under \"{StoreKey}\" could not be read ({e.Message}); a new one was started and the text kept under \"{aside}\"");
            Data = NewProfile();
            SaveData();
            return Data;
        }
        if (profile.Id.Length is 0 or > RoomJson.MaxIdLength || profile.Id.Any(c => !IdLetters.Contains(c)))
        {
            Log.Write($"Online profile id \"{Log.Printable(profile.Id)}\" cannot name a member; a new id was drawn");
            profile.Id = getRandomString(IdLength);
            Data = profile;
            SaveData();
        }
        profile.ListRoomClean.RemoveAll(r => r is null);
        return profile;
    }
}
