/*
 * Attaches the parent's console before Launcher writes, then returns its code.
 */
using Vantorel.Desktop;

WindowsConsole.AttachToParent();
return Launcher.Run(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
