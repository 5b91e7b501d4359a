using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>One entry of a reward list.</summary>
public sealed class Reward
{
    public REWARD_TYPE type;
    /// <summary>For the offline reward: the most minutes of absence this entry counts.</summary>
    public float offlineMaxTime;
    /// <summary>Amount; for gold in the offline and daily lists, a percentage of the current stage's gold reward.</summary>
    public int amount;

    /// <summary>An entry: "type" and "amount" (integers) are required, "offlineMaxTime" (real) is optional.</summary>
    public static Reward Read(PList p) => new()
    {
        type = (REWARD_TYPE)p.GetInt("type"),
        amount = p.GetInt("amount"),
        offlineMaxTime = p.ContainsKey("offlineMaxTime") ? p.GetFloat("offlineMaxTime") : 0f,
    };
}

/// <summary>The fixed reward lists (asset "RewardsObject").</summary>
public sealed class RewardsObject : DataObject
{
    public const string AssetName = "RewardsObject";

    /// <summary>The shared lists, loaded on first use; none while the asset is missing.</summary>
    public static RewardsObject? Instance => GetShared<RewardsObject>(AssetName);

    public List<Reward> offlineRewards = new();
    public List<Reward> dailyRewards = new();
    public List<Reward> dailyEveningRewards = new();
    public List<Reward> dailyEveningWeekendRewards = new();

    public override void LoadFromPlist(PList p)
    {
        foreach (var key in p.Keys)
        {
            List<Reward>? list = key switch
            {
                nameof(offlineRewards) => offlineRewards,
                nameof(dailyRewards) => dailyRewards,
                nameof(dailyEveningRewards) => dailyEveningRewards,
                nameof(dailyEveningWeekendRewards) => dailyEveningWeekendRewards,
                _ => null,
            };
            if (list is null) { Log.Warning($"{nameof(RewardsObject)}: unknown field \"{key}\""); continue; }
            list.Clear();
            var entries = p.GetArrayOf<PList>(key);
            for (int i = 0; i < entries.Count; i++)
            {
                try { list.Add(Reward.Read(entries[i])); }
                catch (DataFileException e) when (e.FileName is null) { throw new DataFileException($"\"{key}\" entry {i}: {e.Message}", null, e); }
            }
        }
    }
}

/// <summary>A reward row by id (kept for tools; the game does not read it).</summary>
public sealed class RewardData
{
    public int RewardId;
    public int RewardType;
    public int RewardAmount;
}
