/*
 * Passes the console streams in and returns the tool's exit code.
 */
using Brewnix.Tools.Cloud;

return await CloudTool.RunAsync(args, Console.Out, Console.Error);
