using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Plankway.TuningStore;

/// <summary>
/// Every version of every document in one SQLite file. A write is one transaction that takes the next
/// number and inserts the body, so versions of a document run 1, 2, 3... without gaps or repeats, and a
/// reader sees a version whole or not at all. Write-ahead logging lets readers go on while one writes.
/// </summary>
public sealed class DocumentDatabase
{
    public const string FileName = "tuning.db";

    private readonly string _connectionString;

    // SQLite takes one writer at a time; queueing writers here instead of in SQLite's busy loop keeps
    // a burst of uploads in order and free of "database is locked" failures.
    private readonly SemaphoreSlim _writer = new(1, 1);

    public DocumentDatabase(string folder)
    {
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS versions (
                document TEXT NOT NULL,
                version INTEGER NOT NULL,
                body TEXT NOT NULL,
                stored TEXT NOT NULL,
                PRIMARY KEY (document, version)
            ) WITHOUT ROWID;
            """);
    }

    public string Path { get; }

    /// <summary>Stores the body as the document's next version and returns that version's number.</summary>
    public async Task<long> AppendAsync(string document, string body, CancellationToken token = default)
    {
        await _writer.WaitAsync(token).ConfigureAwait(false);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction(deferred: false);
            using var next = connection.CreateCommand();
            next.Transaction = transaction;
            next.CommandText = "SELECT COALESCE(MAX(version), 0) + 1 FROM versions WHERE document = $document;";
            next.Parameters.AddWithValue("$document", document);
            var version = (long)(await next.ExecuteScalarAsync(token).ConfigureAwait(false))!;
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO versions (document, version, body, stored) VALUES ($document, $version, $body, $stored);";
            insert.Parameters.AddWithValue("$document", document);
            insert.Parameters.AddWithValue("$version", version);
            insert.Parameters.AddWithValue("$body", body);
            insert.Parameters.AddWithValue("$stored", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            await insert.ExecuteNonQueryAsync(token).ConfigureAwait(false);
            transaction.Commit();
            return version;
        }
        finally
        {
            _writer.Release();
        }
    }

    /// <summary>The body of the newest version, or null when the document has none.</summary>
    public Task<string?> LatestAsync(string document, CancellationToken token = default) =>
        ReadBodyAsync("SELECT body FROM versions WHERE document = $document ORDER BY version DESC LIMIT 1;", document, null, token);

    /// <summary>The body of one version, or null when there is no such version.</summary>
    public Task<string?> VersionAsync(string document, long version, CancellationToken token = default) =>
        ReadBodyAsync("SELECT body FROM versions WHERE document = $document AND version = $version;", document, version, token);

    public async Task<List<DocumentVersion>> VersionsAsync(string document, CancellationToken token = default)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT version, length(CAST(body AS BLOB)), stored FROM versions WHERE document = $document ORDER BY version;";
        command.Parameters.AddWithValue("$document", document);
        var list = new List<DocumentVersion>();
        using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
        while (await reader.ReadAsync(token).ConfigureAwait(false))
        {
            list.Add(new DocumentVersion(reader.GetInt64(0), reader.GetInt32(1),
                DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)));
        }
        return list;
    }

    private async Task<string?> ReadBodyAsync(string sql, string document, long? version, CancellationToken token)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$document", document);
        if (version is long v)
        {
            command.Parameters.AddWithValue("$version", v);
        }
        return await command.ExecuteScalarAsync(token).ConfigureAwait(false) as string;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
