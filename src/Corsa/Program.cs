/*
 * Hands the command line to CorsaApp.Run and returns its result as the exit code.
 */
using Corsa.Cli;

return CorsaApp.Run(args, new ConsoleWriter(error: false), new ConsoleWriter(error: true));
