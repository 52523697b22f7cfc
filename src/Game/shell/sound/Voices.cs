using Platform;

namespace Vorel;

/// <summary>Animation events that play a sound effect by its number.</summary>
public sealed class AnimationEventSE : Behaviour
{
    public void PlaySE(int id) => SoundController.PlaySE(id);
}

/// <summary>The menu voice categories of the master play-voice table.</summary>
public static class MenuVoice
{
    public const string MENU_UNDER_SHOP = "menu_undershop";
    public const string MENU_REMODEL = "menu_remodel";
    public const string MENU_REINFORCE = "menu_reinforce";
    public const string MENU_SMITHY = "menu_smithy";
    public const string MENU_OPTION = "menu_option";
    public const string MENU_SHOP_PORTAL = "menu_shop_portal";
    public const string MENU_SHOP_UNDER = "menu_shop_under";
    public const string MENU_GACHA = "menu_gacha";
    public const string MENU_GACHA_PLAN = "menu_gacha_plan";
    public const string MENU_SPELL = "menu_spell";
    public const string MENU_REPAIR = "menu_repair";
    public const string MENU_SUPPLY = "menu_supply";
    public const string MENU_VOTE = "menu_vote";
    public const string MENU_LOGIN_BONUS = "menu_login_bonus";
    public const string MENU_FACTORY = "menu_factory";
    public const string MOCHI_COPTOR = "mochi_coptor";
    public const string FAST_REPAIR = "fast_repair";
    public const string FULL_REPAIR = "full_repair";
    public const string MISSION_RETURN = "mission_return";
    public const string WEAPON_DESCRIPTION = "weapon_description";
    public const string UNDER_SHOP_TRADE = "under_shop_trade";

    /// <summary>A random line of the category; none without master lines for it.</summary>
    public static ISoundPlayer? Play(string type)
    {
        var lines = MasterData.PlayVoices?.Where(v => string.Equals(v.category, type, StringComparison.Ordinal)).ToArray();
        if (lines is not { Length: > 0 }) return null;
        var line = lines[RandomSource.Shared.Range(0, lines.Length)];
        return SoundController.PlaySystemVoice(line.voice_asset_id, line.voice_id, line.bgm_volume_down);
    }
}

/// <summary>Character lines: a new line of one character cuts her previous one in the same group; other characters overlap.</summary>
public static class WeaponVoice
{
    private sealed class RunState
    {
        public readonly Dictionary<int, Dictionary<int, ISoundPlayer>> SoundMap = [];
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static Dictionary<int, ISoundPlayer> Group(int groupId)
    {
        var map = Run.Value.SoundMap;
        if (!map.TryGetValue(groupId, out var group)) map[groupId] = group = [];
        return group;
    }

    public static ISoundPlayer PlayVoice(int voiceId, int audioId, bool raise = false, int groupId = 0,
        Action<ISoundPlayer>? onStart = null, Action<ISoundPlayer>? onFinish = null) =>
        SoundController.PlayVoice(voiceId, audioId, raise,
            sound => PlayStart(groupId, voiceId, sound, onStart),
            sound => PlayFinish(groupId, voiceId, sound, onFinish));

    // A new line of the character cuts the one held in its group. A line stopped while it loaded has already
    // finished: it cuts nothing and is not held (held, its pooled player would be stopped under a later sound).
    private static void PlayStart(int groupId, int voiceId, ISoundPlayer sound, Action<ISoundPlayer>? onStart)
    {
        if (sound.State != SoundState.Stop)
        {
            var group = Group(groupId);
            if (group.Remove(voiceId, out var old)) old.Stop();
            group[voiceId] = sound;
        }
        onStart?.Invoke(sound);
    }

    // Only the held line lets go of its entry: a line that ends before it started leaves the playing one tracked.
    private static void PlayFinish(int groupId, int voiceId, ISoundPlayer sound, Action<ISoundPlayer>? onFinish)
    {
        var group = Group(groupId);
        if (group.TryGetValue(voiceId, out var held) && ReferenceEquals(held, sound)) group.Remove(voiceId);
        onFinish?.Invoke(sound);
    }

    public static ISoundPlayer PlayOverlap(int voiceId, int audioId, bool raise = false,
        Action<ISoundPlayer>? onStart = null, Action<ISoundPlayer>? onFinish = null) =>
        SoundController.PlayVoice(voiceId, audioId, raise, onStart, onFinish);

    public static void StopVoice(int voiceId, int audioId, float fade = 0) => SoundController.StopVoice(voiceId, audioId, fade);

    public static void LoadVoice(Action? onFinish, int voiceId, params int[] audioIds) => SoundController.LoadVoice(onFinish, voiceId, audioIds);
}
