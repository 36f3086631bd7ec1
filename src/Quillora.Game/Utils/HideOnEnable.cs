using System.Collections;
using Quillora.Engine;
using Quillora.Engine.Coroutines;

/// <summary>Hides its object <see cref="time"/> seconds of game time after each time it is shown.</summary>
public sealed class HideOnEnable : Behaviour
{
    /// <summary>How long the object stays shown, in seconds.</summary>
    public float time = 2f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(time);
        GameObject.SetActive(false);
    }
}
