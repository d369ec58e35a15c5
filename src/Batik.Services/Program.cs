/*
 * Hands the arguments and console streams to ServicesCommandLine and returns its result as the
 * exit code.
 */
using Batik.Services.Hosting;

return await ServicesCommandLine.RunAsync(args, Console.Out, Console.Error);
