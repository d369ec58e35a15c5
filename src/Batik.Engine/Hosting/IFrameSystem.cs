namespace Batik.Engine.Hosting;

/// <summary>
/// Engine-wide work that runs every frame around the components' updates, such as routing pointer events
/// to widgets before Update and laying out rects after LateUpdate.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void BeforeUpdate();
    void AfterLateUpdate();
}
