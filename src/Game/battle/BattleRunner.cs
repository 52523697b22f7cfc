using System.Text.Json;
using Platform;
using Platform.Graphs;

namespace BattleEngine;

/// <summary>The battles authored under content/battles: a quest id and the battle record the start request answers.</summary>
public static class BattleFixtures
{
    internal sealed class Document
    {
        public int quest_id { get; set; }
        /// <summary>A guild battle's record (its session carries the guild's time left).</summary>
        public bool guild { get; set; }
        public JsonElement? session { get; set; }
        /// <summary>A co-op record's friend attacks, played in by <see cref="FriendAttackFeed"/>; most records have none.</summary>
        public FriendAttack?[]? friend_attacks { get; set; }
    }

    // The attacks stay beside the session the callers already pass around, not in the server's record type.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Model.BattleSession, FriendAttack[]> Attacks = new();

    /// <summary>The friend attacks the record of this session carries, or none.</summary>
    public static FriendAttack[] FriendAttacks(Model.BattleSession session) => Attacks.TryGetValue(session, out var a) ? a : [];

    /// <summary>
    /// A fixture's battle record; a malformed file, or a record beyond <see cref="BattleRecordLimits"/>, is a
    /// <see cref="ContentException"/> naming it.
    /// </summary>
    public static (int QuestId, Model.BattleSession Session) Parse(string json, string source)
    {
        try
        {
            using var parsed = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var doc = RecordJson.Read<Document>(parsed.RootElement);
            var session = doc?.session is not { ValueKind: JsonValueKind.Object } element ? null
                : doc.guild ? RecordJson.Read<Model.GuildBattleSession>(element, "session") : RecordJson.Read<Model.BattleSession>(element, "session");
            if (session is null) throw new ContentException($"{source}: no \"session\"");
            BattleRecordLimits.Check(session);
            if (doc!.friend_attacks is { } attacks)
            {
                FriendAttackFeed.Check(session, attacks);
                Attacks.AddOrUpdate(session, [.. attacks!]);
            }
            return (doc.quest_id, session);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: {e.Message}", e);
        }
        catch (BattleRecordException e)
        {
            throw new ContentException($"{source}: {e.Message}", e);
        }
    }

    public static (int QuestId, Model.BattleSession Session) Load(ContentLoader content, string name) =>
        LoadFile(content.Resolve($"battles/{name}.json"), $"battles/{name}.json");

    /// <summary>
    /// The battle named on a command line: a file that exists is read as it is, anything else names a fixture of
    /// content/battles by its file name.
    /// </summary>
    public static (int QuestId, Model.BattleSession Session) Open(ContentLoader content, string path) =>
        File.Exists(path) ? LoadFile(Path.GetFullPath(path), path) : Load(content, Path.GetFileNameWithoutExtension(path));

    /// <summary>Reads the file only when it is within the size a record can have.</summary>
    private static (int QuestId, Model.BattleSession Session) LoadFile(string path, string source)
    {
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > BattleRecordLimits.MaxRecordFileBytes)
                throw new ContentException($"{source}: {stream.Length} bytes, larger than a battle record can be ({BattleRecordLimits.MaxRecordFileBytes})");
            using var reader = new StreamReader(stream);
            return Parse(reader.ReadToEnd(), source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{source}: {e.Message}", e);
        }
    }
}

public enum ScriptedInputKind { Guard, Release, Drive, Target, Retire }

/// <summary>One input of a scripted player, at a moment of battle time (seconds of the scene clock).</summary>
public readonly record struct ScriptedInput(float At, ScriptedInputKind Kind, int Index = 0);

/// <summary>
/// The built-in player: guards while an enemy's attack is under way, taps the drive button as soon as the gauge
/// covers the member in front, and plays the given timed inputs (a target tap, a retire …) when their time comes.
/// </summary>
public sealed class BattleScript(IEnumerable<ScriptedInput>? inputs = null, bool auto = true)
{
    private readonly Queue<ScriptedInput> _inputs = new((inputs ?? []).OrderBy(i => i.At));
    private bool _held;

    public void Apply()
    {
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        var scene = data.Scene;
        // An input waits for the fight (a drive or a wave change in progress takes no taps).
        while (scene.IsFight && _inputs.Count > 0 && _inputs.Peek().At <= BattleManager.SceneTime) Play(_inputs.Dequeue(), data);
        if (!auto || !scene.IsFight) return;
        var troop = data.Wave.StrikeTroop;
        BattleManager.Input.IsGuard = _held || (troop?.Enemies.Exists(e => e.State?.AttackAction is not null) ?? false);
        if (!scene.IsPyrelDrive && data.Players.MainPlayer is { State.IsWait: true } main && main.IsStrokePyrelPoint()
            && troop?.SearchTargetCount > 0)
            main.State.SendEvent(PlayerSendKey.Pyrel);
    }

    private void Play(ScriptedInput input, BattleData data)
    {
        switch (input.Kind)
        {
            case ScriptedInputKind.Guard:
                _held = true;
                BattleManager.Input.IsGuard = true;
                break;
            case ScriptedInputKind.Release:
                _held = false;
                BattleManager.Input.IsGuard = false;
                break;
            case ScriptedInputKind.Drive:
                data.Players.MainPlayer?.State?.SendEvent(PlayerSendKey.Pyrel);
                break;
            case ScriptedInputKind.Target:
                if (data.Wave.StrikeTroop is { } t && input.Index >= 0 && input.Index < t.Enemies.Count && t.Enemies[input.Index].IsTargetAttack())
                    t.TopPriority(t.Enemies[input.Index]);
                break;
            case ScriptedInputKind.Retire:
                BattleManager.ResetDoubleSpeed();
                data.Scene.SendEvent(BattleSendKey.Retire);
                break;
        }
    }
}

/// <summary>
/// One battle scene without a screen: the scene graph, the co-op graph and, as the troop is made, each enemy's
/// graph, with figures that take scene time. The caller steps the engine; <see cref="BeforeFrame"/> plays the
/// scripted player first. Without a prepared record the scene's load task sends the start request.
/// </summary>
public sealed class BattleRunner
{
    private readonly BattleScript _script;
    private FriendAttackFeed? _friends;
    private int _lastWave;

    public BattleRunner(BattleScript? script = null) => _script = script ?? new BattleScript();

    public GraphOwner? Scene { get; private set; }
    public SceneState? SceneState { get; private set; }

    /// <summary>Called once per wave as it starts (its number) and once at the end (0).</summary>
    public event Action<int>? WaveStarted;

    public bool IsEnded => Task.Scene.ActionEnd.Ended && Scene?.CurrentRootStateName == "End";

    /// <summary>Makes the scene's objects; a given record is built first (the start task then sends nothing).</summary>
    public void Start(Model.BattleSession? session = null, int seed = 1, IBattleSink? sink = null, IBattleBundles? bundles = null)
    {
        BattleManager.Bundles = bundles ?? NoBattleBundles.Instance;
        if (session is not null)
        {
            BattleDataSetup.Setup(session, seed, sink);
            _friends = FriendAttackFeed.For(session);
        }
        else
        {
            BattleManager.PendingSeed = seed;
            BattleManager.PendingSink = sink;
        }
        var root = new GameObject("Battle Scene");
        BattleManager.EnemyMaker = new GraphEnemyMaker(root.Transform);
        BattleManager.FighterMaker = p => new HeadlessFighter(p);
        var friends = new GameObject("Friends");
        friends.Transform.SetParent(root.Transform, false);
        var friendOwner = friends.AddComponent<GraphOwner>();
        friendOwner.Graph = BattleFSM.FriendGraph;
        friendOwner.Load();
        BattleManager.FriendState.Bind(friendOwner);
        var owner = root.AddComponent<GraphOwner>();
        owner.Graph = BattleFSM.SceneGraph;
        owner.Load();
        SceneState = new SceneState(owner);
        if (session is not null) BattleManager.Data.Scene = SceneState;
        Scene = owner;
    }

    /// <summary>Destroys the scene's objects (the graphs with them).</summary>
    public void Stop()
    {
        if (Scene is not null) EngineObject.Destroy(Scene.GameObject);
        Scene = null;
    }

    public void BeforeFrame()
    {
        _script.Apply();
        _friends?.Step();
        if (!BattleManager.HasBattle) return;
        var wave = BattleManager.Data.Wave.Data.WaveCount;
        if (wave != _lastWave && BattleManager.Data.Scene.IsFight)
        {
            _lastWave = wave;
            WaveStarted?.Invoke(wave);
        }
    }
}
