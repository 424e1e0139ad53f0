using Tumbrel.Engine;
using Varrow;

namespace Tumbrel;

/// <summary>
/// The single owner of the player record. Every change is saved at once under the settings key "s" and only
/// then announced on the notification centre, so a listener that reads the store sees the new value.
/// </summary>
public static class DataManager
{
    public const string StoreKey = "s";

    /// <summary>Seconds for which a difficulty-slot choice stays valid.</summary>
    public const int DifficultInterval = 3600;

    public const int MaxMoney = 99_999_999;
    public const int MaxToolCount = 99;

    /// <summary>
    /// The highest level index a record may hold. Past the level table every level plays as its last row, so the
    /// mode goes on; the limit keeps the level shown ("Level 9999") within what the display has room for.
    /// </summary>
    public const int MaxLevelIndex = 9_998;

    /// <summary>The highest count of endless games passed or of the shop's videos a day that a record may hold.</summary>
    public const int MaxCount = 99_999_999;

    /// <summary>The record and the online choice of this boot.</summary>
    private sealed class Store
    {
        public SaveData? Data;

        /// <summary>A game on conditions of its own (the daily game) plays on a record that is never stored.</summary>
        public bool Scratch;
        public List<DSlotData> ListMulityDifficult = new();
    }

    private static Store State => BootState.Part<Store>();

    private static SaveData? _data { get => State.Data; set => State.Data = value; }

    /// <summary>The live record; null until <see cref="Init"/> has run.</summary>
    public static SaveData? data => _data;

    /// <summary>The special tiles of the coming online game; memory only.</summary>
    public static List<DSlotData> ListMulityDifficult { get => State.ListMulityDifficult; set => State.ListMulityDifficult = value; }

    private static SaveData Data =>
        _data ?? throw new InvalidOperationException("the player record is not loaded: DataManager.Init has not run");

    private static SettingsStore Prefs => GameServices.Current.Prefs;

    /// <summary>Loads the record. Text that cannot be read, wholly or in part, is kept under its own key first.</summary>
    public static void Init()
    {
        var text = Prefs.GetString(StoreKey, "");
        if (text.Length == 0)
        {
            _data = new SaveData();
        }
        else
        {
            _data = Parse(text);
            if (BringIntoRange(_data))
            {
                Save();
            }
            foreach (var entry in _data.ListDifficultChooseData)
            {
                entry.LoadRender();
            }
        }
        VXAudio.Instance?.SetAllMute(_data.Sound != 1);
        ReflashAdsTime();
    }

    /// <summary>Writes the whole record under "s".</summary>
    public static void Save()
    {
        if (!State.Scratch)
        {
            Prefs.SetString(StoreKey, PlainJson.ToJson(Data, pretty: true));
        }
    }

    /// <summary>A game on conditions of its own starts: it reads and changes <paramref name="record"/>, never the player's stored one.</summary>
    public static void UseScratch(SaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        State.Scratch = true;
        _data = record;
        foreach (var entry in record.ListDifficultChooseData)
        {
            entry.LoadRender();
        }
    }

    /// <summary>The game on conditions of its own is over: the player's stored record is the live one again.</summary>
    public static void EndScratch()
    {
        if (!State.Scratch)
        {
            return;
        }
        State.Scratch = false;
        Init();
    }

    /// <summary>
    /// Takes <paramref name="text"/> as the stored record and loads it, as a boot would (a replay's game starts
    /// from the record it was recorded with).
    /// </summary>
    internal static void Load(string text)
    {
        State.Scratch = false;
        Prefs.SetString(StoreKey, text);
        Init();
    }

    public static int GetMaxLevel() => Data.MaxLevel;

    public static void AddMaxLevel()
    {
        Data.MaxLevel++;
        Save();
    }

    public static int GetMoney() => Data.Money;

    public static int ChangeMoney(int v)
    {
        var d = Data;
        d.Money = (int)Math.Clamp((long)d.Money + v, 0, MaxMoney);
        Save();
        Post(MsgEvent.MsgChangeMoney);
        return d.Money;
    }

    public static int GetEndLessMaxScore() => Data.EndlessMaxScore;

    /// <summary>Raises the best endless score when <paramref name="v"/> beats it; returns the best after the call.</summary>
    public static int SetEndLessMaxScore(int v)
    {
        var d = Data;
        if (d.EndlessMaxScore < v)
        {
            d.EndlessMaxScore = v;
            Save();
        }
        return d.EndlessMaxScore;
    }

    public static int GetToolData(ToolType tool) => FindTool(tool)?.value ?? 0;

    public static int ChangeTooData(ToolType tool, int v)
    {
        var d = Data;
        var entry = FindTool(tool);
        if (entry is null)
        {
            entry = new ToolData(tool, 0);
            d.ListTool.Add(entry);
        }
        entry.value = (int)Math.Clamp((long)entry.value + v, 0, MaxToolCount);
        d.ShowTools = true;
        Save();
        Post(MsgEvent.MsgReflashTools);
        return entry.value;
    }

    public static bool GetRemoves() => _data?.RemoveAds ?? false;

    public static void SetRemoveAds()
    {
        Data.RemoveAds = true;
        Save();
        Post(MsgEvent.MsgRemoveADS);
        QBAdsMediation.ShareInstance?.RemoveAds();
    }

    public static int GetSkin() => _data?.Skin ?? 0;

    public static void SetSkin(int v)
    {
        Data.Skin = v;
        Save();
        Post(MsgEvent.MsgReflashSkins);
    }

    public static int GetSound() => _data?.Sound ?? 1;

    /// <summary>Switches sound on or off; returns the new setting (1 on, 0 off).</summary>
    public static int ChangeSound()
    {
        var d = Data;
        // A stored value other than 0 or 1 plays as off; switching it gives on, as from 0.
        d.Sound = d.Sound == 1 ? 0 : 1;
        VXAudio.Instance?.SetAllMute(d.Sound != 1);
        Save();
        Post(MsgEvent.MsgReflashSound);
        return d.Sound;
    }

    public static bool ShowTools() => _data?.ShowTools ?? false;

    public static bool IsCompleteGuide() => _data?.CompleteGuide ?? false;

    public static void SetCompleteGuide()
    {
        Data.CompleteGuide = true;
        Save();
    }

    /// <summary>Coin videos watched in the shop today.</summary>
    public static int GetAdsPerCount()
    {
        ReflashAdsTime();
        return Data.AdsRewardCount;
    }

    public static void addAdsPerCount()
    {
        var d = Data;
        d.AdsRewardCount++;
        d.AdsTime = VXHelper.GetDateTime();
        Save();
    }

    /// <summary>
    /// Starts the shop's video count again when the last video was on another calendar day. The whole date
    /// is compared: a count from the same day of an earlier year is not today's.
    /// </summary>
    public static void ReflashAdsTime()
    {
        var d = Data;
        if (d.AdsTime == 0)
        {
            return;
        }
        var last = VXHelper.ConvertLongToDateTime(d.AdsTime).Date;
        var today = VXHelper.ConvertLongToDateTime(VXHelper.GetDateTime()).Date;
        if (last == today)
        {
            return;
        }
        d.AdsTime = 0;
        d.AdsRewardCount = 0;
        Save();
    }

    public static List<DSlotData> GetDifficultChoose() => Data.ListDifficultChooseData;

    /// <summary>Stores the difficulty slot's result (the list itself) with the present time.</summary>
    public static void SetDifficultChoose(List<DSlotData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var d = Data;
        d.ListDifficultChooseData = list;
        d.ChooseDifficultTime = VXHelper.GetDateTime();
        Save();
    }

    /// <summary>The hour of the current choice counts from now.</summary>
    public static void SetDifficultTime()
    {
        Data.ChooseDifficultTime = VXHelper.GetDateTime();
        Save();
    }

    /// <summary>Forgets the choice in memory; the next save of any kind stores that.</summary>
    public static void CleanDifficult()
    {
        var d = Data;
        d.ListDifficultChooseData.Clear();
        d.ChooseDifficultTime = 0;
    }

    /// <summary>
    /// Takes an introduction's items as the next game's starting conditions; the choice time stays. The
    /// record gets its own list: <see cref="CleanDifficult"/> empties the record's list, and the table must
    /// keep its items for the next time that round is played.
    /// </summary>
    public static void SetDifficultWithIntroduciton(IntroductionData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        Data.ListDifficultChooseData = new List<DSlotData>(d.ListDifficult);
        Save();
    }

    public static long GetLastDifficultTime() => Data.ChooseDifficultTime;

    /// <summary>Seconds left of the current difficulty choice, 0 when it has run out or none was made.</summary>
    public static int GetDifficultLeftTime()
    {
        var left = Data.ChooseDifficultTime + DifficultInterval - (long)VXHelper.GetDateTime();
        return left > 0 ? (int)Math.Min(left, int.MaxValue) : 0;
    }

    public static int GetEndlessRound() => Data.EndlessRound;

    /// <summary>Counts a passed endless game; the analytics event carries the count before this one.</summary>
    public static int AddEndlessRound()
    {
        var d = Data;
        VXAnalytics.ShareInstance?.Event_EndlessPass(d.EndlessRound);
        d.EndlessRound++;
        Save();
        return d.EndlessRound;
    }

    public static void SetMulityDifficult(List<DSlotData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ListMulityDifficult = list;
    }

    /// <summary>Forgets the record; the next boot of the game loads it again.</summary>
    private static ToolData? FindTool(ToolType tool) => Data.ListTool.Find(t => t.toolType == tool);

    private static void Post(string name) => NotificationDelegateCenter.Instance.dispatchEvent(name, new Notification(null, name));

    /// <summary>
    /// Every stored value brought into its range: the file is the player's to edit, and a value out of range would
    /// show as nonsense (a negative level, an overflowing count) or break a rule later. Each mended key gets one
    /// log line with the value stored and the value used; true when anything was mended (the caller saves).
    /// </summary>
    private static bool BringIntoRange(SaveData d)
    {
        var mended = false;
        void Mend<T>(string key, T stored, T used)
        {
            Log.Write($"Player data: \"{key}\" was {stored}, {used} is used");
            mended = true;
        }
        int Clamp(string key, int value, int min, int max)
        {
            var used = Math.Clamp(value, min, max);
            if (used != value)
            {
                Mend(key, value, used);
            }
            return used;
        }
        long ClampTime(string key, long value)
        {
            // A stored moment lies between "none" (0) and now: one in the future would hold a choice or a count for years.
            var used = Math.Clamp(value, 0, Math.Max(0L, VXHelper.GetDateTime()));
            if (used != value)
            {
                Mend(key, value, used);
            }
            return used;
        }
        d.MaxLevel = Clamp(nameof(SaveData.MaxLevel), d.MaxLevel, 0, MaxLevelIndex);
        d.Money = Clamp(nameof(SaveData.Money), d.Money, 0, MaxMoney);
        d.EndlessMaxScore = Clamp(nameof(SaveData.EndlessMaxScore), d.EndlessMaxScore, 0, int.MaxValue);
        // Anything but 1 has always played as off.
        if (d.Sound is not (0 or 1))
        {
            Mend(nameof(SaveData.Sound), d.Sound, 0);
            d.Sound = 0;
        }
        d.AdsRewardCount = Clamp(nameof(SaveData.AdsRewardCount), d.AdsRewardCount, 0, MaxCount);
        d.EndlessRound = Clamp(nameof(SaveData.EndlessRound), d.EndlessRound, 0, MaxCount);
        d.AdsTime = ClampTime(nameof(SaveData.AdsTime), d.AdsTime);
        d.ChooseDifficultTime = ClampTime(nameof(SaveData.ChooseDifficultTime), d.ChooseDifficultTime);
        var tools = new List<ToolData>();
        foreach (var tool in d.ListTool)
        {
            var key = $"{nameof(SaveData.ListTool)}/{tool.toolType}";
            if (tool.toolType == ToolType.None || !Enum.IsDefined(tool.toolType) || tools.Exists(t => t.toolType == tool.toolType))
            {
                // No such tool, or a second entry for one: the first entry is the stock the game reads.
                Mend<object>(key, tool.value, "nothing");
                continue;
            }
            tool.value = Clamp(key, tool.value, 0, MaxToolCount);
            tools.Add(tool);
        }
        d.ListTool = tools;
        return mended;
    }

    /// <summary>
    /// The stored skin brought within the skins there are (they come with the scene, after the record is read):
    /// an index without a skin is logged, and the record keeps <paramref name="fallback"/> instead.
    /// </summary>
    public static void KeepSkinWithin(int count, int fallback)
    {
        var d = Data;
        if (d.Skin >= 0 && d.Skin < count)
        {
            return;
        }
        Log.Write($"Player data: \"{nameof(SaveData.Skin)}\" was {d.Skin}, {fallback} is used");
        d.Skin = fallback;
        Save();
    }

    /// <summary>
    /// The record in <paramref name="text"/>. Keys that cannot be read keep their defaults and the others are
    /// used; unreadable text gives a new record. Either way the text as it was is kept under its own key and
    /// the repaired record is saved, so nothing the player had is lost and the next start reads cleanly.
    /// </summary>
    private static SaveData Parse(string text)
    {
        SaveData record;
        string problem;
        try
        {
            record = PlainJson.FromJson<SaveData>(text);
            var lost = PlainJsonCheck.KeysNotKept(text, record);
            if (lost.Count == 0)
            {
                VXDetail.Write(text);
                return record;
            }
            problem = "has unreadable keys " + string.Join(", ", lost.Select(k => $"\"{k}\"")) + "; they start from their defaults";
        }
        catch (FormatException e)
        {
            record = new SaveData();
            problem = $"could not be read ({e.Message}); a new record was started";
        }
        var aside = StoredRecords.KeepAside(Prefs, StoreKey, text);
        Log.Write($"Player data under \"{StoreKey}\" {problem}; the stored text was kept under \"{aside}\"");
        _data = record;
        Save();
        return record;
    }
}
