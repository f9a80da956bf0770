/*
 * Hands the arguments to ServerCommandLine and returns its result as the exit code.
 */
using Glimmerdale.Server.Cli;

return await ServerCommandLine.RunAsync(args);
