using Vantorel.Desktop;

return Launcher.Run(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
