using System.Collections;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Tweening;

/// <summary>The selection pages' pop-in: the buttons appear one by one, each growing out of a thin line.</summary>
internal sealed class PopIn
{
    private Vector3[] restingScales = [];

    public IEnumerator Run(GameObject[] buttons, float waitTime)
    {
        // The resting scales are taken once, so a page closed halfway through the pop-in reopens at full size.
        if (restingScales.Length != buttons.Length)
            restingScales = [.. buttons.Select(b => b.Transform.LocalScale)];
        foreach (var button in buttons)
        {
            Tween.Kill(button);
            button.SetActive(false);
        }
        yield return new WaitForSeconds(waitTime);
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            var scale = restingScales[i];
            button.SetActive(true);
            button.Transform.LocalScale = new Vector3(0, scale.Y, scale.Z);
            button.Transform.ScaleTo(scale, 0.5f).SetEase(Ease.OutExpo);
            yield return new WaitForSeconds(0.15f);
        }
    }
}
