/*
 * Runs SqliteGameStore on a throwaway database file and checks what survives when part of a shared
 * commit fails, what the background sweep deletes, and how an older signature table is converted
 * at start. WithStore hands three of the tests an initialized store and the file's path, then
 * tears both down. The layout test needs its table in place before InitializeAsync, so it does
 * those steps itself. Exec works on the same file through a connection of its own, which is how
 * triggers and tables are planted behind the store's back.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Noctaris.Server.Storage;

namespace Noctaris.Server.Tests;

/// <summary>
/// The SQLite writer commits the writes of concurrent requests together, with the signatures that came
/// meanwhile: what one commit holds is acknowledged together or not at all.
/// </summary>
public sealed class GroupCommitTests
{
    /// <summary>
    /// Hashes the four bytes of the index to 64 hex digits, so the same index gives the same
    /// signature again and a test can present it a second time.
    /// </summary>
    private static string Signature(int i) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i)));

    private static async Task WithStore(Func<SqliteGameStore, string, Task> body)
    {
        string dir = TestEnv.TempDir();
        string path = Path.Combine(dir, "group.db");
        var store = new SqliteGameStore(path);
        await store.InitializeAsync();
        try
        {
            await body(store, path);
        }
        finally
        {
            // The store closes first and the pools are cleared next, because an open handle can
            // keep the file from being deleted. A directory that still cannot go is left behind
            // rather than failing the test.
            await store.DisposeAsync();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static async Task Exec(string path, string sql)
    {
        // Without pooling the connection is really closed on return and holds neither a lock nor a
        // handle on the store's file.
        await using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        await c.OpenAsync();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task A_batch_whose_signatures_cannot_be_stored_fails_every_write_in_it_and_later_writes_wait_for_them()
    {
        await WithStore(async (store, path) =>
        {
            // The disk refuses the signatures' rows (as a full or failing disk would).
            await Exec(path, "CREATE TRIGGER refuse BEFORE INSERT ON signature_sets BEGIN SELECT RAISE(ABORT, 'refused'); END;");
            var now = DateTimeOffset.UtcNow;
            var writes = new List<Task>();
            for (int i = 0; i < 40; i++)
            {
                // True comes back although the trigger refuses the row: the guard answers before
                // the signature is stored, and the failure shows only in the writes.
                Assert.True(await store.TryUseSignatureAsync(Signature(i), now, TimeSpan.FromMinutes(10)));
                // Not awaited here, since that would commit the writes one by one and throw at the
                // first; the collected tasks can share commits.
                writes.Add(store.HashSetAsync("t", new Dictionary<string, string> { ["f" + i] = "v" }));
            }
            foreach (var write in writes)
                await Assert.ThrowsAsync<SqliteException>(() => write);
            Assert.All(await store.HashGetAsync("t", Enumerable.Range(0, 40).Select(i => "f" + i).ToList()), Assert.Null);

            // Once the disk takes them again, the next commit holds the signatures of the failed batches too.
            await Exec(path, "DROP TRIGGER refuse;");
            await store.HashSetAsync("t", new Dictionary<string, string> { ["after"] = "v" });
            // Exactly 40: the failed batches' signatures were neither lost nor stored twice.
            Assert.Equal(40, await store.CountSignaturesAsync());
            Assert.False(await store.TryUseSignatureAsync(Signature(0), now, TimeSpan.FromMinutes(10)));
        });
    }

    [Fact]
    public async Task A_failing_write_is_rolled_back_alone_and_the_rest_of_its_batch_is_acknowledged()
    {
        await WithStore(async (store, _) =>
        {
            // Queued together, so most share one commit; the one whose value cannot be stored fails alone.
            var writes = Enumerable.Range(0, 60)
                .Select(i => store.HashSetAsync("t", new Dictionary<string, string> { ["f" + i] = i == 30 ? null! : "v" + i }))
                .ToList();
            // Any exception type will do; the rule tested is that only the write with the null
            // value fails.
            await Assert.ThrowsAnyAsync<Exception>(() => writes[30]);
            // Awaiting rethrows a failure, so this loop passes only if the other 59 writes were
            // acknowledged.
            for (int i = 0; i < writes.Count; i++)
                if (i != 30)
                    await writes[i];
            var values = await store.HashGetAsync("t", Enumerable.Range(0, 60).Select(i => "f" + i).ToList());
            for (int i = 0; i < values.Count; i++)
                Assert.Equal(i == 30 ? null : "v" + i, values[i]);
        });
    }

    [Fact]
    public async Task The_hosted_sweep_removes_expired_signatures_by_itself()
    {
        await WithStore(async (store, _) =>
        {
            var services = new ServiceCollection().AddSingleton<IGameStore>(store);
            SqliteGameStore.AddBackgroundServices(services);
            await using var provider = services.BuildServiceProvider();
            var loops = provider.GetServices<IHostedService>().ToList();
            // Used an hour ago with a ten-minute window, this one expired 50 minutes ago; the next
            // has its ten minutes still ahead.
            Assert.True(await store.TryUseSignatureAsync(Signature(1), DateTimeOffset.UtcNow.AddHours(-1), TimeSpan.FromMinutes(10)));
            Assert.True(await store.TryUseSignatureAsync(Signature(2), DateTimeOffset.UtcNow, TimeSpan.FromMinutes(10)));
            foreach (var loop in loops)
                await loop.StartAsync(CancellationToken.None);
            try
            {
                // A round every 5 s: the expired one goes, the live one stays.
                var until = DateTime.UtcNow.AddSeconds(20);
                // Ends early once one signature is left, or after 20 s; the assertion below then
                // decides, and also catches a sweep that took the live one.
                while (await store.CountSignaturesAsync() > 1 && DateTime.UtcNow < until)
                    await Task.Delay(200);
                Assert.Equal(1, await store.CountSignaturesAsync());
            }
            finally
            {
                foreach (var loop in loops)
                    await loop.StopAsync(CancellationToken.None);
            }
        });
    }

    [Fact]
    public async Task Signatures_kept_one_row_each_by_an_earlier_layout_are_moved_and_still_refused()
    {
        string dir = TestEnv.TempDir();
        string path = Path.Combine(dir, "old.db");
        long expires = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 300;
        // The first row expires 300 s from now, the second at Unix second 1, long past. The x''
        // literals store the hex digits as raw bytes.
        await Exec(path, $"""
            CREATE TABLE seen_signatures (seq INTEGER PRIMARY KEY, sig BLOB NOT NULL, expires INTEGER NOT NULL);
            INSERT INTO seen_signatures (sig, expires) VALUES (x'{Signature(1)}', {expires}), (x'{Signature(2)}', 1);
            """);
        var store = new SqliteGameStore(path);
        await store.InitializeAsync();
        try
        {
            // The live one is moved, the expired one dropped, and the old table goes.
            Assert.Equal(1, await store.CountSignaturesAsync());
            Assert.False(await store.TryUseSignatureAsync(Signature(1), DateTimeOffset.UtcNow, TimeSpan.FromMinutes(10)));
            // A dropped signature is unknown to the guard, so it counts as fresh.
            Assert.True(await store.TryUseSignatureAsync(Signature(2), DateTimeOffset.UtcNow, TimeSpan.FromMinutes(10)));
        }
        finally
        {
            await store.DisposeAsync();
        }
        // The schema is read after the store is disposed, straight from the file; COUNT comes back
        // as a long, hence 0L.
        await using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            await c.OpenAsync();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'seen_signatures'";
            Assert.Equal(0L, await cmd.ExecuteScalarAsync());
        }
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
