namespace Batik.App.Customization.Paint;

/// <summary>Raised with the colour the player saved from the mixer.</summary>
public sealed class PaintMixerColorEvent
{
    private readonly List<Action<PaintColor>> _listeners = new();

    public void AddListener(Action<PaintColor> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<PaintColor> listener) => _listeners.Remove(listener);

    public void Invoke(PaintColor colour)
    {
        foreach (var l in _listeners.ToArray()) l(colour);
    }
}
