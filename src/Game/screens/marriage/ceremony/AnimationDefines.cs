/*
 * Holds the tunable numbers of the marriage ceremony and turns their JSON text into one typed
 * object graph. Asset reads the text, passes it to AnimationDefines.Parse and keeps the result, so
 * one parsed object serves later reads unless an Override is set. Parse runs the serializer under
 * strict shared options, with two private converters that read vectors as plain number arrays
 * through ReadNumbers. The properties are init-only, so values change by editing the JSON rather
 * than at run time. DefaultPos is the exception: it adds the running ceremony's character
 * position, so it depends on Manager's current data.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform;

namespace Marriage.Data;

// Every time, wait, scale, offset and count of the ceremony, authored in content/marriage/animation_defines.json.
// Times are seconds of game time, positions canvas units. Unknown or missing keys fail the load.

public sealed class Standby { public float FromEndFadeTime { get; init; } }
/// <summary>
/// The fields inside a record are not marked required. If fadeTime is left out here, the load
/// succeeds and FadeTime stays 0, and a wait of 0 handed to Common.WaitTime ends on its first step.
/// </summary>
public sealed class Initialize { public float FadeTime { get; init; } }
public sealed class Talk
{
    public float FadeOutTime { get; init; }
    /// <summary>
    /// The naming policy lowers only the leading capitals, so this is read from "waitCharacterIN"
    /// with its last two letters still upper case. Matching is case-sensitive, and
    /// "waitCharacterIn" would be rejected as an unknown key.
    /// </summary>
    public float WaitCharacterIN { get; init; }
    public float WaitMessageFrameIN { get; init; }
    public float WaitPlayVoice { get; init; }
    public float WaitHideUI { get; init; }
    public float WaitReaction { get; init; }
}
public sealed class CharacterShow
{
    public float FadeTime { get; init; }
    /// <summary>
    /// Written in the JSON as an array of two numbers, x then y: [120, -40] gives X 120 and Y -40.
    /// An object with x and y keys fails the load.
    /// </summary>
    public Vector2 MoveFrom { get; init; }
    public float MoveTime { get; init; }
    public float EffectFadeTime { get; init; }
    public float BloomFadeTime { get; init; }
}
public sealed class MessageFrameShow
{
    public float ShowCanvasGroupFadeTime { get; init; }
    public Vector2 ShowCanvasScaleFrom { get; init; }
    public float ShowCanvasScaleTime { get; init; }
    public float ShowNameAnimTime { get; init; }
    public float ShowNameDecorationAnimTime { get; init; }
}
public sealed class MessageFrameHide
{
    public float FadeTime { get; init; }
    public float Scale { get; init; }
    public float ScaleTime { get; init; }
}
public sealed class BGScaleUp
{
    public float Scale { get; init; }
    public float Time { get; init; }
}
public sealed class CharacterToNear
{
    public Vector2 Move { get; init; }
    public float MoveTime { get; init; }
    public float Scale { get; init; }
    public float ScaleTime { get; init; }
}
public sealed class ReactionMarkShow { public float FadeTime { get; init; } }
public sealed class Ring
{
    /// <summary>
    /// The explicit name ties this property to the key "ringShowWait". Without it the policy would
    /// look for "ringSghowWait", and the authored key would be refused as unknown.
    /// </summary>
    [JsonPropertyName("ringShowWait")] public float RingSghowWait { get; init; }
    public float RingHideWait { get; init; }
    public float ConfirmShowWait { get; init; }
}
public sealed class RingShow
{
    public float EffectFadeTime { get; init; }
    public float BlackFadeTime { get; init; }
    public float BlackAlpha { get; init; }
    public float RingFadeTime { get; init; }
}
public sealed class RingTapWait { public float EffectLoopWaitTime { get; init; } }
public sealed class RingOpen
{
    public float FadeTime { get; init; }
    public float EffectFadeTime { get; init; }
    public float BlackFadeTime { get; init; }
}
public sealed class CharacterSurprise
{
    public float Jump { get; init; }
    public float Time { get; init; }
}
public sealed class RingHide
{
    public float Delay { get; init; }
    public float FadeTime { get; init; }
}
public sealed class ReactionMarkHide
{
    public float Delay { get; init; }
    public float FadeTime { get; init; }
}
/// <summary>
/// Has no properties, and unknown keys are refused, so the only object it accepts is an empty one.
/// The key must still be present because AnimationDefines requires it.
/// </summary>
public sealed class Focus;
public sealed class CharacterFocus
{
    /// <summary>
    /// Takes exactly three numbers, x, y and z. A two-number array, valid for the Vector2 fields,
    /// fails here even if depth does not matter.
    /// </summary>
    public Vector3 FocusMoveMiddlePoint { get; init; }
    public Vector3 FocusMoveLastPoint { get; init; }
    public float MoveTime { get; init; }
    public float FocusScale { get; init; }
    public float FocusScaleTime { get; init; }
}
public sealed class CharacterSlowlyScale
{
    public float Scale { get; init; }
    public float Time { get; init; }
}
public sealed class OpenHeartShow
{
    public float Delay { get; init; }
    public float FadeTime { get; init; }
    public float Scale { get; init; }
    public float ScaleTime { get; init; }
}
public sealed class CharacterUnFocus
{
    public Vector3 MoveMiddlePoint { get; init; }
    public Vector3 MoveLastPoint { get; init; }
    public float MoveTime { get; init; }
    public float Scale { get; init; }
    public float ScaleTime { get; init; }
}
public sealed class OpenHeartHide
{
    public float Scale { get; init; }
    public float ScaleTime { get; init; }
    public float FadeTime { get; init; }
}
public sealed class Injection
{
    public float Delay { get; init; }
    /// <summary>
    /// A whole number: 3 loads, while 2.5 is a JSON error that Parse reports as a content error.
    /// The same holds for NeedTap.
    /// </summary>
    public int BeatCount { get; init; }
    public int NeedTap { get; init; }
    public float RedisplayPleaseTap { get; init; }
}
public sealed class HeartShow
{
    public float ScaleFrom { get; init; }
    public float ScaleTime { get; init; }
    public float FadeTime { get; init; }
}
public sealed class HeartBeat
{
    public float Scale { get; init; }
    public float ScaleTime { get; init; }
    public float ScaleBackTime { get; init; }
}
public sealed class HeartHide
{
    public float MinScaleTo { get; init; }
    public float MinScaleTime { get; init; }
    public float HideScaleTo { get; init; }
    public float HideScaleTime { get; init; }
    public float FadeTime { get; init; }
}
public sealed class FinishInjectEffect
{
    /// <summary>
    /// The property's spelling is also the JSON key, "watWhiteOut". Renaming it means changing the
    /// content file too or pinning the old key with JsonPropertyName.
    /// </summary>
    public float WatWhiteOut { get; init; }
    public float WhiteOutCircleFadeTime { get; init; }
    public float WhiteOutCircleScaleTo { get; init; }
    public float WhiteOutCircleScaleTime { get; init; }
}
public sealed class EndWait { public float FadeINTime { get; init; } }
public sealed class CirclePlateHide { public float FadeTime { get; init; } }
public sealed class FinishWardsShow
{
    public float Delay { get; init; }
    [JsonPropertyName("oneWardScaleFrom")] public float OneWordScaleFrom { get; init; }
    [JsonPropertyName("oneWardScaleTo")] public float OneWordScaleTo { get; init; }
    /// <summary>
    /// Needs no explicit name, unlike its neighbours, because the policy already turns this
    /// spelling into "oneWardScaleTime".
    /// </summary>
    public float OneWardScaleTime { get; init; }
    [JsonPropertyName("oneWardFadeTime")] public float OnWardFadeTime { get; init; }
    public float PowerUpShowWait { get; init; }
    public float PowerUpFadeTime { get; init; }
}
public sealed class CharacterLastView
{
    public float Scale { get; init; }
    public Vector2 AdditionPos { get; init; }
}
public sealed class FinishWardsWardHide
{
    public float FadeTime { get; init; }
    public float ScaleTo { get; init; }
}
public sealed class UICanvas { public float OpenHeartDefaultScale { get; init; } }
public sealed class PleaseTap
{
    public float ShowTimeTap { get; init; }
    public float HideTimeTap { get; init; }
    public float TapAnimTime { get; init; }
    public float ShowTimeFlavor { get; init; }
    public float DelayTimeFlavor { get; init; }
    public float HideTimeFlavor { get; init; }
}
public sealed class MessageFrameIcons
{
    public float DelayTapIconSec { get; init; }
    public float TapIconRoundSec { get; init; }
    public Vector2 NextFromPos { get; init; }
    public float NextIconSec { get; init; }
}
public sealed class HeartCommon { public float DefaultScale { get; init; } }

/// <summary>Margins of the love gauge's fill over her picture (left and bottom its lower corner, right widens it, top is how far over her area a full gauge reaches).</summary>
public sealed class WaveRect
{
    /// <summary>
    /// The margins are whole numbers and may be negative; a fraction fails the load, and a margin
    /// left out counts as 0.
    /// </summary>
    public int Left { get; init; }
    public int Right { get; init; }
    public int Top { get; init; }
    public int Bottom { get; init; }
}

public sealed class CharacterCommon
{
    public float DefaultScale { get; init; }
    /// <summary>
    /// Takes the key "defaultPos", which the policy would also give to the computed DefaultPos
    /// below. The JsonIgnore there prevents two properties claiming one key, which the serializer
    /// refuses. With a character position of (10, 20) and an offset of (0, -5), DefaultPos is (10,
    /// 15); with no ceremony data the position counts as zero and the offset alone remains.
    /// </summary>
    [JsonPropertyName("defaultPos")] public Vector2 DefaultPosOffset { get; init; }
    /// <summary>
    /// Starts as an empty rect, so leaving the key out gives four zero margins instead of a null
    /// reference.
    /// </summary>
    public WaveRect WaveAdditionRect { get; init; } = new();

    /// <summary>Her resting place: the ceremony position her costume or master gives, moved by the authored offset.</summary>
    [JsonIgnore] public Vector2 DefaultPos => Manager.CharacterPosition + DefaultPosOffset;
}
public sealed class RingCommon
{
    public Vector2 EffectAddPosition { get; init; }
    public Vector2 VideoEffectAddPosition { get; init; }
}

/// <summary>The ceremony's authored timings, one record per step; read-only once loaded.</summary>
public sealed class AnimationDefines
{
    /// <summary>
    /// JsonRequired makes the deserializer throw when the record's key is absent; the null!
    /// initializer only quiets the nullable warning. A new record added to this list must therefore
    /// reach the content file in the same change, or loading stops.
    /// </summary>
    [JsonRequired] public Standby Standby { get; init; } = null!;
    [JsonRequired] public Initialize Initialize { get; init; } = null!;
    [JsonRequired] public Talk Talk { get; init; } = null!;
    [JsonRequired] public CharacterShow CharacterShow { get; init; } = null!;
    [JsonRequired] public MessageFrameShow MessageFrameShow { get; init; } = null!;
    [JsonRequired] public MessageFrameHide MessageFrameHide { get; init; } = null!;
    [JsonRequired] public BGScaleUp BGScaleUp { get; init; } = null!;
    [JsonRequired] public CharacterToNear CharacterToNear { get; init; } = null!;
    [JsonRequired] public ReactionMarkShow ReactionMarkShow { get; init; } = null!;
    [JsonRequired] public Ring Ring { get; init; } = null!;
    [JsonRequired] public RingShow RingShow { get; init; } = null!;
    [JsonRequired] public RingTapWait RingTapWait { get; init; } = null!;
    [JsonRequired] public RingOpen RingOpen { get; init; } = null!;
    [JsonRequired, JsonPropertyName("characterSuprise")] public CharacterSurprise CharacterSurprise { get; init; } = null!;
    [JsonRequired] public RingHide RingHide { get; init; } = null!;
    [JsonRequired, JsonPropertyName("reactionHide")] public ReactionMarkHide ReactionMarkHide { get; init; } = null!;
    [JsonRequired, JsonPropertyName("forcus")] public Focus Focus { get; init; } = null!;
    [JsonRequired] public CharacterFocus CharacterFocus { get; init; } = null!;
    [JsonRequired] public CharacterSlowlyScale CharacterSlowScale { get; init; } = null!;
    [JsonRequired] public OpenHeartShow OpenHeartShow { get; init; } = null!;
    [JsonRequired] public CharacterUnFocus CharacterUnFocus { get; init; } = null!;
    /// <summary>
    /// Key, property and type are all spelled differently here: the content says "hideOpenHeart".
    /// Search for the key, not the property name, when tracing a value back to the JSON.
    /// </summary>
    [JsonRequired, JsonPropertyName("hideOpenHeart")] public OpenHeartHide OpenHertHide { get; init; } = null!;
    [JsonRequired] public Injection Injection { get; init; } = null!;
    [JsonRequired] public HeartShow HeartShow { get; init; } = null!;
    [JsonRequired] public HeartBeat HeartBeat { get; init; } = null!;
    [JsonRequired] public HeartHide HeartHide { get; init; } = null!;
    [JsonRequired] public FinishInjectEffect FinishInjectEffect { get; init; } = null!;
    [JsonRequired] public EndWait EndWait { get; init; } = null!;
    [JsonRequired] public CirclePlateHide CirclePlateHide { get; init; } = null!;
    [JsonRequired, JsonPropertyName("finishWardShow")] public FinishWardsShow FinishWardsShow { get; init; } = null!;
    [JsonRequired] public CharacterLastView CharacterLastView { get; init; } = null!;
    [JsonRequired, JsonPropertyName("finishWardHideWard")] public FinishWardsWardHide FinishWardHideWard { get; init; } = null!;
    [JsonRequired] public UICanvas UICanvas { get; init; } = null!;
    [JsonRequired] public PleaseTap PleaseTap { get; init; } = null!;
    [JsonRequired] public MessageFrameIcons MessageFrameIcons { get; init; } = null!;
    [JsonRequired] public HeartCommon HeartCommon { get; init; } = null!;
    [JsonRequired] public CharacterCommon CharacterCommon { get; init; } = null!;
    [JsonRequired] public RingCommon RingCommon { get; init; } = null!;

    /// <summary>
    /// Disallow applies to nested records as well, so a mistyped key fails instead of silently
    /// leaving a 0. Comments in the JSON are skipped, but trailing commas and numbers in quotes
    /// still fail, since those defaults are untouched. The converters are needed because
    /// System.Numerics vectors keep their components in fields, which the serializer ignores by
    /// default. Sharing one instance lets the serializer reuse its type metadata.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new VectorConverter2(), new VectorConverter3() },
    };

    /// <summary>The authored object; a missing record, an unknown key or a wrong value type is a content error naming the file.</summary>
    public static AnimationDefines Parse(string json, string where)
    {
        try
        {
            // Deserialize returns null only for the JSON literal null, which is reported as empty.
            // Text with nothing in it raises a JsonException and goes through the catch.
            return JsonSerializer.Deserialize<AnimationDefines>(json, Options) ?? throw new ContentException($"{where}: empty");
        }
        catch (JsonException e)
        {
            // The converters' own errors arrive here too. The JsonException is kept as the inner
            // exception because its Path can locate the failing key when the message does not.
            throw new ContentException($"{where}: {e.Message}", e);
        }
    }

    private sealed class VectorConverter2 : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2);
            return new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// Writes the same array form that Read accepts, so a written value can be read back. The
        /// float array has no custom converter, so passing the options on cannot recurse into this
        /// one.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y }, options);
    }

    private sealed class VectorConverter3 : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z }, options);
    }

    /// <summary>
    /// Shared by both converters. The reader is a struct, so it is passed by ref; advancing a copy
    /// would leave the serializer at the start of the array.
    /// </summary>
    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count)
    {
        // The serializer hands over the reader already on the value's first token, so this checks
        // before any Read. A single number, an object or null is rejected here.
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {count} numbers");
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            // A short array is caught here: for [3] with a count of 2, the second pass meets the
            // closing bracket instead of a number.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected {count} numbers");
            values[i] = reader.GetSingle();
        }
        // A long array is caught here: [3, 4, 5] with a count of 2 still has a number where the
        // bracket should be. This read also leaves the reader on the closing bracket, the value's
        // last token, where the serializer requires a converter to stop.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException($"expected exactly {count} numbers");
        return values;
    }
}
