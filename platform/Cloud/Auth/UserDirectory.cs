/*
 * Reads and writes the users and provider_accounts tables for callers that supply the connection
 * and transaction; nothing here commits, so a change lasts only if the caller's transaction does.
 * Each method asks CloudDatabase.Command for a statement that the connection caches by SQL text
 * and hands back with its parameters cleared, which is why values are bound on each call and the
 * command is not disposed. Provider names are stored as the enum's text. A users row must exist
 * before an account can refer to it, so CreateUser comes before AddAccount for a new user.
 */
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Auth;

/// <summary>The SQL of users and their provider accounts. One provider account belongs to exactly one user (its primary key).</summary>
internal static class UserDirectory
{
    /// <summary>
    /// Builds the record from two queries, the user row and then its accounts; null means there is
    /// no such user. An anonymous user without accounts gets an empty provider list and a null
    /// e-mail.
    /// </summary>
    public static UserRecord? Find(CloudConnection connection, SqliteTransaction? transaction, string userId)
    {
        var command = CloudDatabase.Command(connection, transaction, "SELECT anonymous, display_name FROM users WHERE uid = $uid;");
        command.Parameters.AddWithValue("$uid", userId);
        bool anonymous;
        string displayName;
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) return null;
            anonymous = reader.GetInt64(0) != 0;
            displayName = reader.GetString(1);
        }
        // Sorts by the provider's stored text, not its enum value, which fixes the order of the
        // list and decides which e-mail wins below.
        var accounts = CloudDatabase.Command(connection, transaction, "SELECT provider, email FROM provider_accounts WHERE uid = $uid ORDER BY provider;");
        accounts.Parameters.AddWithValue("$uid", userId);
        var providers = new List<AuthProvider>();
        string? email = null;
        using (var reader = accounts.ExecuteReader())
        {
            while (reader.Read())
            {
                // A stored name the enum doesn't know is left out of the list, but its e-mail can
                // still be used.
                if (Enum.TryParse<AuthProvider>(reader.GetString(0), out var provider)) providers.Add(provider);
                // Keeps the first non-null e-mail: rows holding null, a@x, b@x give a@x.
                if (!reader.IsDBNull(1)) email ??= reader.GetString(1);
            }
        }
        return new UserRecord(userId, anonymous, displayName, email, providers);
    }

    /// <summary>The user who owns the provider account, or null.</summary>
    public static string? OwnerOf(CloudConnection connection, SqliteTransaction transaction, AuthCredential credential)
    {
        // The issuer trims and lower-cases account ids, so "Bob" and "bob" find the same row.
        var command = CloudDatabase.Command(connection, transaction, "SELECT uid FROM provider_accounts WHERE provider = $provider AND account = $account;");
        command.Parameters.AddWithValue("$provider", credential.Provider.ToString());
        command.Parameters.AddWithValue("$account", credential.AccountId);
        return command.ExecuteScalar() as string;
    }

    /// <summary>Whether a user other than <paramref name="exceptUserId"/> has an account with this e-mail.</summary>
    public static bool EmailUsedByOther(CloudConnection connection, SqliteTransaction transaction, string email, string? exceptUserId)
    {
        // Accounts stored with a NULL e-mail never match the equality, so they don't count as a
        // use.
        var command = CloudDatabase.Command(connection, transaction, "SELECT COUNT(*) FROM provider_accounts WHERE email = $email AND uid <> $uid;");
        command.Parameters.AddWithValue("$email", email);
        command.Parameters.AddWithValue("$uid", exceptUserId ?? "");
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// The count is 0 or 1, as the table's UNIQUE (uid, provider) allows one account per provider
    /// and user.
    /// </summary>
    public static bool HasProvider(CloudConnection connection, SqliteTransaction transaction, string userId, AuthProvider provider)
    {
        var command = CloudDatabase.Command(connection, transaction, "SELECT COUNT(*) FROM provider_accounts WHERE uid = $uid AND provider = $provider;");
        command.Parameters.AddWithValue("$uid", userId);
        command.Parameters.AddWithValue("$provider", provider.ToString());
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// A duplicate uid breaks the primary key and throws a SqliteException.
    /// </summary>
    public static void CreateUser(CloudConnection connection, SqliteTransaction transaction, string userId, bool anonymous, string displayName, long createdTicks)
    {
        var command = CloudDatabase.Command(connection, transaction,
            "INSERT INTO users(uid, anonymous, display_name, created) VALUES ($uid, $anonymous, $name, $created);");
        command.Parameters.AddWithValue("$uid", userId);
        command.Parameters.AddWithValue("$anonymous", anonymous ? 1 : 0);
        command.Parameters.AddWithValue("$name", displayName);
        command.Parameters.AddWithValue("$created", createdTicks);
        command.ExecuteNonQuery();
    }

    /// <summary>Gives the provider account to the user, who is no longer anonymous and takes the account's name.</summary>
    public static void AddAccount(CloudConnection connection, SqliteTransaction transaction, string userId, AuthCredential credential)
    {
        // This insert throws if the provider account is already owned, the user already has one of
        // this provider, or the user row is missing.
        var insert = CloudDatabase.Command(connection, transaction,
            "INSERT INTO provider_accounts(provider, account, uid, email) VALUES ($provider, $account, $uid, $email);");
        insert.Parameters.AddWithValue("$provider", credential.Provider.ToString());
        insert.Parameters.AddWithValue("$account", credential.AccountId);
        insert.Parameters.AddWithValue("$uid", userId);
        insert.Parameters.AddWithValue("$email", (object?)credential.Email ?? DBNull.Value);
        insert.ExecuteNonQuery();

        // The name comes from the latest account added, while Find picks the e-mail by provider
        // order, so the two may stem from different accounts.
        var update = CloudDatabase.Command(connection, transaction, "UPDATE users SET anonymous = 0, display_name = $name WHERE uid = $uid;");
        update.Parameters.AddWithValue("$name", credential.DisplayName);
        update.Parameters.AddWithValue("$uid", userId);
        update.ExecuteNonQuery();
    }
}
