/*
 * Names a camera's two clearing choices: a solid colour or nothing.
 */
namespace Batik.Engine.Rendering;

public enum CameraClearFlags { SolidColor, Nothing }
