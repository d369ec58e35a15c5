/*
 * Hands the command line to DesktopProgram and returns its exit code.
 */
using Batik.Desktop;

return await DesktopProgram.RunAsync(args);
