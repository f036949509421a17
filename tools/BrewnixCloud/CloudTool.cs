/*
 * Turns a command line into one call on a command class and an exit code. The arguments are
 * parsed, a command is chosen as a delegate, the cloud folder is settled, and only then is the
 * admin store opened and handed to that delegate. Mistakes in the command line therefore return 2
 * before the store is touched. Normal text goes to the output writer and problems go to the error
 * writer.
 */
using Platform.Cloud;
using Platform.Cloud.Store;

namespace Brewnix.Tools.Cloud;

/// <summary>
/// brewnix-cloud: the content tool of the embedded cloud. It alone writes the collections the game may only read
/// ("serverData", "applicationInfoState", backups, compensation records), through the admin store.
/// Exit codes: 0 done, 1 failed (nothing half-written), 2 wrong command line.
/// </summary>
internal static class CloudTool
{
    public const string Usage = """
        Usage: brewnix-cloud COMMAND [OPERANDS] [--cloud-dir DIR]

          publish FOLDER               write every document file (*.json with "path" and "fields") of FOLDER
          upload COLLECTION FILE...    write each FILE (a JSON object of fields) as the whole document named
                                       after the file, with "_uA" set to the commit time
                                       (compensation records: upload remediation/UID/unclaimed RID.json)
          delete PATH                  delete a document, or every document of a collection
          backup [NAME...]             copy serverData/NAME (all when none named) to
                                       serverDataBackups/NAME/backups/<UTC time>

        DIR is the cloud folder; by default the "cloud" folder beside the game's data folder.
        """;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var parsed = ToolArguments.Parse(args, out var error);
        if (parsed == null) return UsageError(errors, error!);
        // Help is answered before operands and folder are looked at, so it works without a cloud
        // and returns 0.
        if (parsed.Command == "help")
        {
            output.WriteLine(Usage);
            return 0;
        }

        // The switch only builds the delegate; nothing runs until the store is open. A wrong
        // operand count falls through to null like an unknown name, while backup takes any count,
        // zero meaning all documents.
        Func<DocumentStore, Task<int>>? command = parsed.Command switch
        {
            "publish" when parsed.Operands.Count == 1 => store => PublishCommand.RunAsync(store, parsed.Operands[0], output, errors),
            "upload" when parsed.Operands.Count >= 2 => store => UploadCommand.RunAsync(store, parsed.Operands[0], parsed.Operands.Skip(1).ToList(), output, errors),
            "delete" when parsed.Operands.Count == 1 => store => DeleteCommand.RunAsync(store, parsed.Operands[0], output),
            "backup" => store => BackupCommand.RunAsync(store, parsed.Operands, output, errors),
            _ => null,
        };
        if (command == null)
        {
            return parsed.Command is "publish" or "upload" or "delete"
                ? UsageError(errors, $"Wrong operands for {parsed.Command}.")
                : UsageError(errors, $"Unknown command '{parsed.Command}'.");
        }

        var cloudDir = Path.GetFullPath(parsed.CloudDir ?? CloudFolder.DefaultPath());
        // These two commands work on what is already stored, so a folder without cloud.db ends
        // here with 1. The other commands go on to open the store.
        if (parsed.Command is "delete" or "backup" && !File.Exists(Path.Combine(cloudDir, "cloud.db")))
        {
            errors.WriteLine($"brewnix-cloud: there is no cloud in {cloudDir}.");
            return 1;
        }
        try
        {
            // Awaiting inside the try lets the filter also see failures raised while the command
            // runs, not just those from opening the store. Exception types outside the filter pass
            // on to the caller.
            return await command(AdminDocumentStore.Open(cloudDir));
        }
        catch (Exception e) when (e is DocumentStoreException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"brewnix-cloud: {e.Message}");
            return 1;
        }
    }

    private static int UsageError(TextWriter errors, string message)
    {
        errors.WriteLine($"brewnix-cloud: {message}");
        errors.WriteLine(Usage);
        return 2;
    }
}
