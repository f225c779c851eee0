/// <summary>How a hand's shuffle stands: checked by this client at the table, verified from the stored proof, failed, or without a proof.</summary>
public enum HandVerdict
{
    NoProof,
    CheckedAtTable,
    VerifiedFromProof,
    Failed,
}
