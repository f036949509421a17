/*
 * Tests two ways of keeping a user's state in the cloud store: one document that holds all keys,
 * and one document per key. The single-document form works in batches, Begin, then
 * SaveUserSubState per key, then Commit, and reads with Load followed by LoadUserSubState per key.
 * Tests call SignedIn first, act through an IO object and then compare the stored document, the
 * log and the values handed to callbacks. Store faults and a stepped game clock produce the
 * offline, refused and timed-out cases, in which the returned task still completes and the log
 * tells what went wrong.
 */
using Engine.Core;
using Platform.Cloud;
using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;
using Outcome = Quorvanta.Firebase.Runtime.FirestoreSingleDocumentUserStateBackupIO.LoadOutcome;

namespace Framework.Tests.firebase;

public sealed class UserStateBackupIOTests : CloudTest
{
    /// <summary>
    /// Set by SignedIn, not by a constructor, so a test has to call that before NewIO, Commit or
    /// CloudCopy.
    /// </summary>
    private CloudApp _app = null!;
    private string _uid = "";

    private void SignedIn()
    {
        _app = StartCloud();
        _uid = SignInAnonymously(_app).UserId;
    }

    /// <summary>
    /// Passing a uid points the IO at another user's document while the sign-in stays the same,
    /// which is how the permission errors are produced. Null means the signed-in user.
    /// </summary>
    private FirestoreSingleDocumentUserStateBackupIO NewIO(string? uid = null) =>
        new(_app.Store, uid ?? _uid, FirestoreSingleDocumentUserStateBackupIO.DEFAULT_TIMEOUT_MILLIS);

    /// <summary>
    /// The identity function, used both as serializer and as deserializer, so stored text equals
    /// the value given.
    /// </summary>
    private static Func<string, string> Text => static s => s;

    /// <summary>
    /// Writes one complete batch through an IO of its own. As a commit replaces the document, a
    /// second call drops the keys it does not name.
    /// </summary>
    private void Commit(params (string Key, string Value)[] fields)
    {
        var writer = NewIO();
        writer.Begin();
        foreach (var (key, value) in fields) writer.SaveUserSubState(key, value, Text);
        Await(writer.Commit());
    }

    /// <summary>The refusal of a call made out of order, whether thrown at once or through the returned task.</summary>
    private static string Refusal(Func<Task> call) =>
        Assert.IsType<InvalidOperationException>(Record.Exception(() => call().GetAwaiter().GetResult())).Message;

    /// <summary>
    /// Reads the store directly, past the IO under test, and always for the signed-in user. A
    /// document that does not exist gives an empty dictionary.
    /// </summary>
    private Dictionary<string, object?> CloudCopy() =>
        Await(_app.Store.Document($"userData/{_uid}/data/all").GetSnapshotAsync()).ToDictionary();

    [Fact]
    public void Every_commit_replaces_the_whole_document_with_exactly_its_batch()
    {
        SignedIn();
        var writer = NewIO();
        writer.Begin();
        writer.SaveUserSubState("userState", "u1", Text);
        writer.SaveUserSubState("vipState", "v", Text);
        writer.SaveUserSubState("tasksState", "t", Text);
        // Saves the same key again within the batch: the later value wins, so "u2" is stored and
        // not "u1".
        writer.SaveUserSubState("userState", "u2", Text);
        Await(writer.Commit());

        Assert.Equal(new Dictionary<string, object?> { ["userState"] = "u2", ["vipState"] = "v", ["tasksState"] = "t" }, CloudCopy());
        Assert.Contains("Saved all state to Firestore.", Log.At(LogLevel.Debug));

        // This batch names neither vipState nor tasksState, so both must be gone afterwards.
        Commit(("gameboardState", "g"), ("userState", "u3"));
        Assert.Equal(new Dictionary<string, object?> { ["gameboardState"] = "g", ["userState"] = "u3" }, CloudCopy());
    }

    [Fact]
    public void A_batch_with_a_key_whose_serializer_throws_is_not_written_so_the_cloud_copy_keeps_that_key()
    {
        SignedIn();
        Commit(("userState", "u1"), ("ordersState", "o1"));
        var writer = NewIO();
        writer.Begin();
        writer.SaveUserSubState("userState", "u2", Text);
        writer.SaveUserSubState<string>("ordersState", "o2", _ => throw new FormatException("cannot write"));

        // The commit completes without throwing although nothing is written. A whole-document
        // write without ordersState would delete the stored "o1", so one failed key holds back the
        // whole batch, including userState, which did serialize.
        Await(writer.Commit());

        Assert.Equal(new Dictionary<string, object?> { ["userState"] = "u1", ["ordersState"] = "o1" }, CloudCopy());
        Assert.Contains("Error serializing ordersState state due to unexpected error: cannot write", Log.At(LogLevel.Error));
        Assert.Single(Logged(LogLevel.Error, "The cloud copy was not saved: the state(s) ordersState could not be serialized"));
        Assert.False(writer.IsBusy);
    }

    [Fact]
    public void The_commit_re_reads_the_document_where_it_lands_and_a_refusal_or_a_kept_key_is_applied_there()
    {
        SignedIn();
        Commit(("userState", "9"), ("featureState", "cloud feature"));
        var seen = new List<IReadOnlyDictionary<string, object?>?>();
        var writer = NewIO();
        writer.Begin();
        writer.SaveUserSubState("userState", "5", Text);
        // The callback receives the fields stored at commit time and returns a reason to refuse,
        // or null to let the write through. Here 9 > 5, so the batch is refused.
        writer.OverwriteRefusal = cloud =>
        {
            seen.Add(cloud);
            return int.Parse((string)cloud!["userState"]!) > 5 ? "the cloud is ahead." : null;
        };
        Await(writer.Commit());

        // Exactly one call is expected, and it must have been given the stored "9", not the "5" of
        // the batch.
        Assert.Equal("9", Assert.Single(seen)!["userState"]);
        Assert.Contains("The cloud copy was not saved: the cloud is ahead.", Log.At(LogLevel.Warning));
        Assert.Equal("9", CloudCopy()["userState"]);

        // Needed for the next batch: the callback compares the stored value, still 9, with the
        // fixed 5 and would refuse again.
        writer.OverwriteRefusal = null;
        writer.Begin();
        writer.SaveUserSubState("userState", "10", Text);
        // Carries a stored field over into the replacing write. featureState survives although the
        // batch has no value for it, while missingState, which is not stored, is left out and not
        // written as null.
        writer.KeepStoredField("featureState");
        writer.KeepStoredField("missingState");
        Await(writer.Commit());
        Assert.Equal(new Dictionary<string, object?> { ["userState"] = "10", ["featureState"] = "cloud feature" }, CloudCopy());
    }

    [Fact]
    public void A_loaded_field_tells_whether_it_is_missing_text_or_no_text_and_only_text_reaches_the_deserializer()
    {
        SignedIn();
        // Covers the kinds of field a load can meet: text, null and a number. The key "d", asked
        // for below, is not stored at all.
        Await(_app.Store.Document($"userData/{_uid}/data/all").SetAsync(new Dictionary<string, object?> { ["a"] = "text", ["b"] = null, ["c"] = 5 }));
        var reader = NewIO();
        Await(reader.Load());

        var served = new List<string>();
        foreach (var key in new[] { "a", "b", "c", "d" }) reader.LoadUserSubState(key, static text => text, served.Add, "default");
        Assert.Equal(["text", "default", "default", "default"], served);
        // The two errors belong to "b" and "c", which are stored but are not text. The missing "d"
        // gets its default without an error.
        Assert.Equal(2, Logged(LogLevel.Error, "Error loading ").Count);
        // The count covers stored fields of whatever kind, so the null and the number are included
        // with the text.
        Assert.Equal(3, reader.LoadedFieldCount);
        Assert.Equal(
            [FirestoreSingleDocumentUserStateBackupIO.StoredField.Text, FirestoreSingleDocumentUserStateBackupIO.StoredField.NotText,
                FirestoreSingleDocumentUserStateBackupIO.StoredField.NotText, FirestoreSingleDocumentUserStateBackupIO.StoredField.Missing],
            new[] { "a", "b", "c", "d" }.Select(reader.FieldOf));
    }

    [Fact]
    public void Batches_and_loads_refuse_calls_out_of_order()
    {
        SignedIn();
        var io = NewIO();
        Assert.Equal("Cannot call SaveUserSubState() without first calling Begin().", Refusal(() => io.SaveUserSubState("a", "1", Text)));
        Assert.Equal("Cannot call Commit() without first calling Begin().", Refusal(io.Commit));
        Assert.Equal("Cannot call LoadUserSubState() without first calling Load().", Refusal(() => io.LoadUserSubState("a", Text, _ => { }, "")));

        io.Begin();
        io.SaveUserSubState("a", "1", Text);
        // An open batch blocks a second Begin even before Commit is called.
        Assert.Equal("Cannot call Begin() while a save operation is already in progress.", Assert.Throws<InvalidOperationException>(io.Begin).Message);
        Await(io.Commit());
        // Commit closes the batch, so the next save needs a new Begin. Refusal itself asserts the
        // exception type, so its message can be ignored here.
        Refusal(() => io.SaveUserSubState("b", "2", Text));

        io.Begin();
        io.SaveUserSubState("b", "2", Text);
        Await(io.Commit());
        // Only "b" is stored: values of the first batch are not carried into the second.
        Assert.Equal(new Dictionary<string, object?> { ["b"] = "2" }, CloudCopy());

        // Not awaited, so that the second Load arrives while this one is still in progress.
        var load = io.Load();
        Assert.True(io.IsBusy);
        Assert.Equal("Cannot call Load() while a load operation is already in progress.", Refusal(io.Load));
        Await(load);
        Assert.False(io.IsBusy);
    }

    [Fact]
    public void A_write_that_outlasts_10000_ms_of_scaled_time_ends_the_commit_with_a_warning()
    {
        SignedIn();
        _app.Store.Faults.HangWrites();
        var writer = NewIO();
        writer.Begin();
        writer.SaveUserSubState("userState", "late", Text);
        // The task is kept and not awaited, because the test has to move the game clock itself
        // while the write hangs.
        var commit = writer.Commit();

        // The time-out counts scaled time, so the 20 seconds stepped at scale 0 add nothing. At
        // scale 1, 9.9 seconds stay below the limit of 10000 ms, and the further 0.2 make 10.1 and
        // pass it.
        GameTime.TimeScale = 0;
        Game.StepSeconds(20);
        GameTime.TimeScale = 1;
        Game.StepSeconds(9.9);
        Assert.False(commit.IsCompleted);
        Assert.True(writer.IsBusy);
        Assert.Throws<InvalidOperationException>(writer.Begin);

        Game.StepSeconds(0.2);
        // A time-out ends the task successfully, so a caller can learn of it only from the log.
        Assert.True(commit.IsCompletedSuccessfully);
        Assert.Contains("Timed out after 10000ms waiting for Firestore to save all state.", Log.At(LogLevel.Warning));
        Assert.False(writer.IsBusy);

        // The time-out ended only the waiting, not the write. Once released, the write lands and
        // logs its success, so the test steps until that line appears before it reads the
        // document.
        _app.Store.Faults.ReleaseWrites();
        Game.StepUntilWithWorkers(() => Log.At(LogLevel.Debug).Contains("Saved all state to Firestore."));
        Assert.Equal("late", CloudCopy()["userState"]);
    }

    public enum WriteFault
    {
        Unreachable,
        AnotherUsersDocument,
    }

    [Theory]
    [InlineData(WriteFault.Unreachable, LogLevel.Warning, "Firestore is unavailable. Failed to save all state.")]
    [InlineData(WriteFault.AnotherUsersDocument, LogLevel.Error,
        "Error saving all state due to Firestore error: Missing or insufficient permissions to read userData/someone-else/data/all.")]
    public void A_failed_write_is_logged_and_the_commit_completes(WriteFault fault, LogLevel level, string line)
    {
        SignedIn();
        if (fault == WriteFault.Unreachable) _app.Store.Faults.Offline = true;
        var writer = NewIO(fault == WriteFault.AnotherUsersDocument ? "someone-else" : null);
        writer.Begin();
        writer.SaveUserSubState("userState", "u", Text);

        Await(writer.Commit());

        Assert.Contains(line, Log.At(level));
        Assert.False(writer.IsBusy);
        // The store has to be reachable again before CloudCopy can read it. In the other case
        // CloudCopy looks at the signed-in user's document, which must not have been written
        // either.
        _app.Store.Faults.Offline = false;
        Assert.Empty(CloudCopy());
    }

    public enum ReadSituation
    {
        /// <summary>
        /// Needs no fault to set up, since signing in stores no state document.
        /// </summary>
        NoDocument,
        Unreachable,
        AnotherUsersDocument,
    }

    [Theory]
    [InlineData(ReadSituation.NoDocument, Outcome.DocumentMissing, LogLevel.Debug, "No all state document found in Firestore.")]
    [InlineData(ReadSituation.Unreachable, Outcome.Failed, LogLevel.Warning,
        "Failed to load all state from Firestore due to Firestore being unavailable or unreachable by the client.")]
    [InlineData(ReadSituation.AnotherUsersDocument, Outcome.Failed, LogLevel.Error, "Failed to load all state from Firestore due to Firestore error.")]
    public void Without_a_readable_document_every_key_yields_its_default_and_the_outcome_tells_why(
        ReadSituation situation, Outcome outcome, LogLevel level, string line)
    {
        SignedIn();
        if (situation == ReadSituation.Unreachable) _app.Store.Faults.Offline = true;
        var reader = NewIO(situation == ReadSituation.AnotherUsersDocument ? "someone-else" : null);

        // Load completes in the failing situations too. LastLoadOutcome tells a missing document
        // from a failed read, a difference the delivered defaults do not show.
        Await(reader.Load());
        var delivered = new List<string>();
        reader.LoadUserSubState("userState", Text, delivered.Add, "default user");
        reader.LoadUserSubState("vipState", Text, delivered.Add, "default vip");

        Assert.Equal(outcome, reader.LastLoadOutcome);
        Assert.Contains(line, Log.At(level));
        Assert.Equal(["default user", "default vip"], delivered);
        Assert.Contains("No vipState state found in Firestore. Using default value.", Log.At(LogLevel.Debug));
        // Only the permission error is logged with an exception; a missing document and an
        // unreachable store leave just their log line.
        Assert.Equal(situation == ReadSituation.AnotherUsersDocument ? 1 : 0, Log.Exceptions.Count);
    }

    [Fact]
    public void Stored_values_are_served_key_by_key_and_a_bad_one_yields_the_default()
    {
        SignedIn();
        Commit(("level", "7"), ("coins", "many"), ("tutorialState", "done"));
        var reader = NewIO();
        Await(reader.Load());
        // Taken after Load, so that the comparison at the end proves the keys are served from the
        // loaded document without another store call.
        var storeCalls = _app.Store.Faults.Calls;

        var levels = new List<int>();
        reader.LoadUserSubState("level", int.Parse, levels.Add, 0);
        // "many" is not a number, so int.Parse throws and the callback gets -1.
        reader.LoadUserSubState("coins", int.Parse, levels.Add, -1);
        var tutorial = new List<string>();
        reader.LoadUserSubState("tutorialState", Text, value =>
        {
            tutorial.Add(value);
            // The callback fails on the stored value and is then called a second time with the
            // default. A callback must therefore cope with two calls for one key: "done", then
            // "fresh".
            if (value == "done") throw new InvalidOperationException("callback refused");
        }, "fresh");

        Assert.Equal(Outcome.DocumentFound, reader.LastLoadOutcome);
        Assert.Equal([7, -1], levels);
        Assert.Equal(["done", "fresh"], tutorial);
        Assert.Contains("Loaded level state from Firestore.", Log.At(LogLevel.Debug));
        // One error is for coins, which did not parse, the other for tutorialState, whose callback
        // threw.
        Assert.Equal(2, Logged(LogLevel.Error, "Error loading ").Count);
        Assert.Equal(storeCalls, _app.Store.Faults.Calls);
    }

    [Fact]
    public void The_per_key_form_keeps_one_document_per_key()
    {
        SignedIn();
        // This form has no Begin, Commit or Load: a save or load of a key is an operation of its
        // own.
        var io = new FirestoreUserStateBackupIO(_app.Store, _uid, FirestoreUserStateBackupIO.DEFAULT_TIMEOUT_MILLIS);

        Await(io.SaveUserSubState("userState", 7, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The failed serializer does not fault the task and leaves no document, so the load of
        // vipState below finds nothing and yields -1.
        Await(io.SaveUserSubState<int>("vipState", 1, _ => throw new FormatException("cannot write")));
        var values = new List<int>();
        Await(io.LoadUserSubState("userState", int.Parse, values.Add, 0));
        Await(io.LoadUserSubState("vipState", int.Parse, values.Add, -1));

        Assert.Equal([7, -1], values);
        Assert.Equal("7", Await(io.GetStateReference("userState").GetSnapshotAsync()).GetValue<string>("content"));
        Assert.Contains("Error saving vipState state due to unexpected error: cannot write", Log.At(LogLevel.Error));
        Assert.Contains("No vipState state found in Firestore. Using default value.", Log.At(LogLevel.Debug));

        _app.Store.Faults.Offline = true;
        // The stored 7 cannot be read while offline, so the default 0 is delivered as the third
        // value.
        Await(io.LoadUserSubState("userState", int.Parse, values.Add, 0));
        Assert.Contains("Failed to load userState state from Firestore due to Firestore being unavailable or unreachable by the client.", Log.At(LogLevel.Warning));
        Assert.Equal([7, -1, 0], values);

        _app.Store.Faults.Offline = false;
        _app.Store.Faults.HangWrites();
        var late = io.SaveUserSubState("userState", 8, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The save hangs, so stepping 10.1 seconds passes the limit of 10000 ms and completes its
        // task.
        Game.StepSeconds(10.1);
        Assert.True(late.IsCompletedSuccessfully);
        Assert.Contains("Timed out after 10000ms waiting for Firestore to save userState state.", Log.At(LogLevel.Warning));
        Assert.False(io.IsBusy);

        // The write goes on after the time-out and lands once the store answers.
        _app.Store.Faults.ReleaseWrites();
        // Reads the document again until it holds "8"; the assertion in the body ends the loop
        // after 200 retries.
        for (var tries = 0; Await(io.GetStateReference("userState").GetSnapshotAsync()).GetValue<string>("content") != "8"; tries++)
            Assert.True(tries < 200, "the late write never landed");
    }
}
