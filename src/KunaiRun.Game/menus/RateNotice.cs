using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// A small notice with the store page's address, for a machine where no browser could be opened: the
/// rating button then still tells the player where to go. It pops in and closes with its button or Escape.
/// </summary>
public class RateNotice : Behaviour
{
    public Text? address;
    public float popTime = 0.15f;

    public void Show(string url)
    {
        if (address is not null) address.Value = url;
        GameObject.SetActive(true);
        StartCoroutine(Pop());
    }

    public void Close() => GameObject.SetActive(false);

    private IEnumerator Pop()
    {
        for (var t = 0f; t < popTime; t += Time.UnscaledDeltaTime)
        {
            var s = 0.85f + 0.15f * MathF.Sin(t / popTime * MathF.PI / 2f);
            Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        Transform.LocalScale = Vector3.One;
    }
}
