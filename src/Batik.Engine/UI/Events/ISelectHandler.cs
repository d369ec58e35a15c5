namespace Batik.Engine.UI.Events;

/// <summary>Told when keyboard focus arrives (the event system's selected object becomes this one).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
