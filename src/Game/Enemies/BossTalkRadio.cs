using Noctaris.TextAudio;

namespace Noctaris.Enemies;

/// <summary>
/// Gives the boss's radio message the speech line the stage's <see cref="BossTalk"/> picks for this attempt, so
/// the boss greets a newcomer, a returning winner and a returning loser differently. The line is chosen once, when
/// the stage starts, from the record as it stood before this attempt; with no line the message is not shown.
/// </summary>
public class BossTalkRadio : Behaviour
{
    /// <summary>The speech component; the stage's last woken one when not set.</summary>
    [Setting] public BossTalk? _Talk;

    /// <summary>The boss's radio message whose text this fills.</summary>
    [Setting] public RadioAvatarData? _Message;

    /// <summary>The text id given to the message, empty when the boss has nothing to say.</summary>
    public string m_strTextID = string.Empty;

    protected override void OnStart()
    {
        var talk = Exists(_Talk) ? _Talk : BossTalk.singleton;
        m_strTextID = Exists(talk) ? talk.GetText() : string.Empty;
        if (_Message is null) return;
        foreach (var entry in _Message._SpeechData)
            if (entry is not null) entry._TextID = m_strTextID;
    }
}
