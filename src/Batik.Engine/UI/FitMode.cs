/*
 * Names three sizing choices: no constraint, minimum size or preferred size.
 */
namespace Batik.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
