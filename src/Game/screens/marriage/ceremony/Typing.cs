using System.Collections;
using System.Globalization;
using System.Text;
using Platform;

namespace Marriage;

/// <summary>Where the typed line goes: the message frame's text and its two icons.</summary>
public interface ITypingFrame
{
    void SetText(string shown);
    void ShowTapIcon();
    void HideTapAndNextIcon();
    void ShowNext();
}

/// <summary>The voice the line is spoken with, as far as the typing moves it.</summary>
public interface ITypingVoice
{
    float Time { get; set; }
    void Pause();
    void UnPause();
    void Stop();
}

/// <summary>
/// Her marriage line typed a character at a time in step with her voice. Tags inside "&lt;" and "&gt;" set the speed
/// ("speed=N" frames a character), wait for a tap ("wait_input", with "page" for a new page and "voice_wait=S" to
/// hold the voice at S seconds) and start the voice ("play_voice"); a "\" before "&lt;" or "&gt;" makes it text. A tap
/// while typing shows the rest of the page.
/// </summary>
public sealed class Typing
{
    public const string TagParamVoiceWait = "voice_wait";
    public const string TagEndedLine = "TagEnded : ";

    public struct PlayData
    {
        public int waitFrame;
        public bool waitInput;
        public bool waitInputPage;
        public bool voicePlay;
        public float voiceWait;

        public static PlayData Start => new() { waitFrame = 1 };
    }

    private readonly StringBuilder _tagBuilder = new();
    private readonly ITypingFrame _frame;
    private readonly Func<bool> _tapped;
    private readonly Func<ITypingVoice?> _startVoice;

    /// <param name="tapped">true in a frame in which the player tapped</param>
    /// <param name="startVoice">starts her voice and hands back its player (none when it cannot play)</param>
    public Typing(ITypingFrame frame, Func<bool> tapped, Func<ITypingVoice?> startVoice)
    {
        _frame = frame;
        _tapped = tapped;
        _startVoice = startVoice;
    }

    /// <summary>The tag being read (for tests): empty outside a tag.</summary>
    public string PendingTag => _tagBuilder.ToString();

    /// <summary>One frame a step; ends on the tap that follows the whole line.</summary>
    public IEnumerator WardAnimation(string message)
    {
        // A tag left open by an earlier line would swallow this one too.
        _tagBuilder.Clear();
        var shown = new StringBuilder();
        var skip = false;
        var data = PlayData.Start;
        ITypingVoice? voice = null;

        void VoiceCheck()
        {
            if (voice is null || data.voiceWait <= 0 || voice.Time < data.voiceWait) return;
            voice.Pause();
            data.voiceWait = -1;
        }

        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (TagParseing(c, i, message, ref data)) continue;
            if (data.waitInput && skip)
            {
                skip = false;
                _frame.SetText(shown.ToString());
            }
            if (!data.waitInput && !data.waitInputPage && data.voicePlay)
            {
                data.voicePlay = false;
                voice = _startVoice();
            }
            VoiceCheck();
            if (data.waitInput)
            {
                while (!_tapped())
                {
                    VoiceCheck();
                    yield return null;
                }
                if (voice is not null && data.voiceWait > 0)
                {
                    voice.Time = data.voiceWait;
                    data.voiceWait = -1;
                }
                if (data.waitInputPage) shown.Clear();
                data.waitInput = false;
                data.waitInputPage = false;
                _frame.HideTapAndNextIcon();
                voice?.UnPause();
                yield return null;
            }
            else if (_tapped())
            {
                skip = true;
                yield return null;
            }
            shown.Append(c);
            if (skip && i != message.Length - 1) continue;
            skip = false;
            if (c is '\n' or '\r' or '\\') continue;
            _frame.SetText(shown.ToString());
            for (var f = 0; f < data.waitFrame; f++) yield return null;
        }
        _frame.ShowNext();
        yield return null;
        while (!_tapped()) yield return null;
        voice?.Stop();
    }

    /// <summary>Reads one character into the tag being read; true when it belongs to markup.</summary>
    public bool TagParseing(char checkChar, int index, string source, ref PlayData data)
    {
        var escaped = index > 0 && source[index - 1] == '\\';
        if (checkChar == '<' && !escaped)
        {
            _tagBuilder.Clear().Append('<');
            return true;
        }
        if (_tagBuilder.Length == 0) return false;
        if (checkChar != '>' || escaped)
        {
            _tagBuilder.Append(checkChar);
            return true;
        }
        var tag = _tagBuilder.ToString();
        _tagBuilder.Clear();
        Log.Debug(TagEndedLine + tag);
        Apply(tag, ref data);
        return true;
    }

    private void Apply(string tag, ref PlayData data)
    {
        if (tag.Contains("speed=", StringComparison.Ordinal))
        {
            var from = tag.IndexOf('=') + 1;
            var to = tag.IndexOf('=', from);
            var text = to < 0 ? tag[from..] : tag[from..to];
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames != 0) data.waitFrame = frames;
        }
        if (tag.Contains("wait_input", StringComparison.Ordinal))
        {
            _frame.ShowTapIcon();
            data.waitInput = true;
            data.waitInputPage = tag.Contains("page", StringComparison.Ordinal);
            var at = tag.IndexOf(TagParamVoiceWait, StringComparison.Ordinal);
            if (at >= 0)
            {
                var from = at + TagParamVoiceWait.Length + 1;
                data.voiceWait = from <= tag.Length && float.TryParse(tag[from..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0;
            }
        }
        if (tag.Contains("play_voice", StringComparison.Ordinal)) data.voicePlay = true;
    }
}
