using Corsa.Cli;

return CorsaApp.Run(args, Console.Out, Console.Error);
