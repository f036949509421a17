/*
 * Reads the arguments once from left to right, taking options wherever they stand. The first plain
 * word becomes the command and later ones become operands in their given order. A null result
 * always comes with an error text, and a non-null result with a null error. Operand counts and
 * command names are not checked here; CloudTool does that.
 */
namespace Brewnix.Tools.Cloud;

/// <summary>A parsed command line: the command, its operands and the cloud folder.</summary>
internal sealed record ToolArguments(string Command, IReadOnlyList<string> Operands, string? CloudDir)
{
    /// <summary>Splits <paramref name="args"/>; <paramref name="error"/> says what is wrong when the line cannot be used.</summary>
    public static ToolArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? command = null;
        string? cloudDir = null;
        var operands = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--cloud-dir" || arg.StartsWith("--cloud-dir=", StringComparison.Ordinal))
            {
                // Accepts both forms: "--cloud-dir=data" yields "data", while "--cloud-dir data"
                // takes the next argument and moves i past it, so it is not read again as an
                // operand. A missing value becomes null and is refused below, as is one starting
                // with "--".
                var value = arg.Length > "--cloud-dir".Length ? arg["--cloud-dir=".Length..] : i + 1 < args.Count ? args[++i] : null;
                if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                {
                    error = "--cloud-dir needs a folder.";
                    return null;
                }
                if (cloudDir != null)
                {
                    error = "--cloud-dir is given twice.";
                    return null;
                }
                cloudDir = value;
            }
            else if (arg is "--help" or "-h")
            {
                // Replaces a command already read, so "backup --help" shows the help; in "--help
                // backup" the later word becomes an operand.
                command = "help";
            }
            else if (arg.StartsWith('-') && arg != "-")
            {
                error = $"Unknown option {arg}.";
                return null;
            }
            else if (command == null)
            {
                command = arg;
            }
            else
            {
                operands.Add(arg);
            }
        }
        if (command == null)
        {
            error = "No command given.";
            return null;
        }
        return new ToolArguments(command, operands, cloudDir);
    }
}
