using System.Collections;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The typing routine the statement components share; it runs in scaled time.</summary>
public static class StatementTyping
{
    public const float FirstDelay = 0.5f;
    public const float CharacterDelay = 0.08f;

    public static IEnumerator Type(Behaviour owner, Text target, string statement, AudioClip? typingsound)
    {
        target.Content = "";
        yield return new WaitForSeconds(FirstDelay);
        var source = owner.GetComponent<AudioSource>();
        var wait = new WaitForSeconds(CharacterDelay);
        for (int i = 0; i < statement.Length; i++)
        {
            yield return wait;
            if (typingsound is not null) source?.PlayOneShot(typingsound);
            // Substrings of the one statement: the text grows without joining strings.
            target.Content = statement.Substring(0, i + 1);
        }
    }
}
