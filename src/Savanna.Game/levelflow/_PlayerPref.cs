using System.Globalization;
using Savanna.Runtime.Storage;

namespace Savanna.Game.levelflow;

/// <summary>
/// Named operations over the fixed keys of the progress store, so most keys are spelled here only.
/// Every call goes straight to the running game's store; nothing is cached. Integer reads of a missing
/// key give 0; flags are 1 (set) or 0/absent (not set).
/// </summary>
public static class _PlayerPref
{
    // Keys that other parts of the game read or write directly use these names.
    public const string CurrentLevelKey = "CurrentLevel";
    public const string TotalCoinsKey = "TotalCoins";
    public const string SelectedGunKey = "SelectedGun";
    public const string GunKeyPrefix = "Gun";
    public const string Scene1LevelKeyPrefix = "Scene1LevelNo";
    public const string Scene2LevelKeyPrefix = "Scene2LevelNo";
    public const string Scene3LevelKeyPrefix = "Scene3LevelNo";
    public const string Scene4LevelKey = "Scene4LevelNo";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string MuteOnlyMusicKey = "MuteOnlyMusic";
    public const string MuteEveryThingKey = "MuteEveryThing";
    public const string RewardKey = "Reward";
    public const string ConsentKey = "GDPRConsentAd";
    public const string CoPlayerKey = "CoPlayer";
    public const string PrivacyKey = "Privacy";
    public const string PlayerNameKey = "PlayerName";
    public const string PlayerAvtarKey = "PlayerAvtar";
    public const string HeadShotsKey = "HeadShots";
    public const string KillsKey = "Kills";
    public const string TotalMatchesKey = "TotalMatches";
    public const string WonMatchesKey = "WonMatches";

    /// <summary>What <see cref="GetPlayerName"/> gives until a name is stored.</summary>
    public const string DefaultPlayerName = "NoName";

    private static KeyValueStore Store => GameSession.Runtime.Store;

    /// <summary>An indexed key: the prefix followed directly by the index in decimal, no separator.</summary>
    private static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    private static int Read(string key) => Store.GetInt(key, 0);

    private static void Write(string key, int value) => Store.SetInt(key, value);

    private static void Add(string key, int amount) => Write(key, Read(key) + amount);

    // ---- level in progress ----

    public static void SetCurrentLevel(int l) => Write(CurrentLevelKey, l);

    public static int GetCurrentLevel() => Read(CurrentLevelKey);

    // ---- guns ----

    public static void SetSelectedGun(int Index) => Write(SelectedGunKey, Index);

    public static int GetSelectedGun() => Read(SelectedGunKey);

    public static void SetUnLockGun(int index) => Write(Indexed(GunKeyPrefix, index), 1);

    public static int GetGunLockState(int index) => Read(Indexed(GunKeyPrefix, index));

    // ---- coins ----

    /// <summary>Adds to the balance; no bound is applied.</summary>
    public static void AddCoins(int Coins) => Write(TotalCoinsKey, GetCoins() + Coins);

    /// <summary>Takes from the balance; it may go below 0 (the shop checks before it subtracts).</summary>
    public static void subtractcoins(int coins) => Write(TotalCoinsKey, GetCoins() - coins);

    public static int GetCoins() => Read(TotalCoinsKey);

    // ---- unlocked levels ----

    public static void SetScene1LevelNo(int l) => Write(Indexed(Scene1LevelKeyPrefix, l), 1);

    public static int GetScene1LevelNo(int l) => Read(Indexed(Scene1LevelKeyPrefix, l));

    public static void SetScene2LevelNo(int l) => Write(Indexed(Scene2LevelKeyPrefix, l), 1);

    public static int GetScene2LevelNo(int l) => Read(Indexed(Scene2LevelKeyPrefix, l));

    public static void SetScene3LevelNo(int l) => Write(Indexed(Scene3LevelKeyPrefix, l), 1);

    public static int GetScene3LevelNo(int l) => Read(Indexed(Scene3LevelKeyPrefix, l));

    /// <summary>Stores the number itself under one key, not a flag per level.</summary>
    public static void SetScene4LevelNo(int l) => Write(Scene4LevelKey, l);

    public static int GetScene4LevelNo() => Read(Scene4LevelKey);

    // ---- sound flags ----

    public static void SetMuteOnlyMusic(int l) => Write(MuteOnlyMusicKey, l);

    public static int GetMuteOnlyMusic() => Read(MuteOnlyMusicKey);

    public static void SetMuteEveryThing(int l) => Write(MuteEveryThingKey, l);

    public static int GetMuteEveryThing() => Read(MuteEveryThingKey);

    // ---- player profile ----

    public static void SetCoPlayer(int n) => Write(CoPlayerKey, n);

    public static int GetCoPlayer() => Read(CoPlayerKey);

    public static void SetFirstCharacter() => Write(PrivacyKey, 1);

    public static int GetFirstCharacter() => Read(PrivacyKey);

    public static void SetPlayerName(string Name) => Store.SetString(PlayerNameKey, Name);

    public static string GetPlayerName() => Store.GetString(PlayerNameKey, DefaultPlayerName);

    public static void SetPlayerAvtar(int id) => Write(PlayerAvtarKey, id);

    public static int GetPlayerAvtar() => Read(PlayerAvtarKey);

    // ---- statistics ----

    public static void SetHeadShot(int c) => Add(HeadShotsKey, c);

    public static int GetPlayerHeadShots() => Read(HeadShotsKey);

    /// <summary>Adds to "Kills", then counts one more match under "TotalMatches".</summary>
    public static void SetPlayerKills(int c)
    {
        Add(KillsKey, c);
        Add(TotalMatchesKey, 1);
    }

    public static int GetPlayerKills() => Read(KillsKey);

    public static int GetTotalMatches() => Read(TotalMatchesKey);

    public static void SetWonMatches() => Add(WonMatchesKey, 1);

    public static int GetWonMatches() => Read(WonMatchesKey);
}
