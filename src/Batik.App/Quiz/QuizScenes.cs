/*
 * Registers the quiz scene's builder, which reads BatikContext.Current only when the scene is
 * built.
 */
using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Quiz;

/// <summary>The quiz subsystem's scene.</summary>
public static class QuizScenes
{
    public static void Register() => SceneRegistry.Register(SceneNames.Quiz, scene => QuizScene.Build(scene, BatikContext.Current));
}
