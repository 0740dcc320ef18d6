using System.Collections;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Player;

/// <summary>
/// The player's one-line notice, reached by the message "ShowTextInfo". Each notice clears the line
/// 2 s of game time after it started, so a pause holds it and a second one within 2 s is cut short.
/// </summary>
public class UI_Manager : Kalvost.Engine.Objects.Behaviour
{
    public const float NoticeSeconds = 2f;

    public Text? mainText;

    private readonly WaitForSeconds _wait = new(NoticeSeconds);

    public void ShowTextInfo(string text) => StartCoroutine(ShowText(text));

    public IEnumerator ShowText(string text)
    {
        if (mainText is not null) mainText.Content = text;
        yield return _wait;
        if (mainText is not null) mainText.Content = "";
    }

    public void textfade()
    {
        if (mainText is not null) mainText.Content = "";
    }
}
