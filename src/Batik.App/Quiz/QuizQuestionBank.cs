using Batik.Engine;
using Batik.Engine.Json;
using Batik.Engine.Platform;

namespace Batik.App.Quiz;

/// <summary>The JSON form of the question bank, {"questions": [...]}, and its loader.</summary>
public sealed class QuizQuestionBank
{
    public List<QuizQuestion> questions = new();

    /// <summary>The shipped bank under the app's assets.</summary>
    public static string DefaultPath => Path.Combine(Application.AssetsPath, "quiz", "questions.json");

    /// <summary>
    /// Reads the statements of a bank file. A missing or unreadable file gives an empty bank (logged), so the
    /// quiz scene still opens; entries without a statement are left out.
    /// </summary>
    public static List<QuizQuestion> Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("[QuizQuestionBank] Bank soal tidak ditemukan: " + path);
            return new List<QuizQuestion>();
        }
        string json;
        try { json = File.ReadAllText(path); }
        catch (IOException e)
        {
            Log.Error("[QuizQuestionBank] Bank soal tidak dapat dibaca: " + e.Message);
            return new List<QuizQuestion>();
        }
        if (!JsonRecords.TryFromJson<QuizQuestionBank>(json, out var bank, out var error))
        {
            Log.Error("[QuizQuestionBank] Bank soal rusak: " + error);
            return new List<QuizQuestion>();
        }
        return bank.questions.Where(q => q != null && !string.IsNullOrWhiteSpace(q.statement)).ToList();
    }
}
