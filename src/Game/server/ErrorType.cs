namespace Utils;

/// <summary>Kinds of error shown to the player.</summary>
public enum ErrorType
{
    ServerError = 0,
    NetworkError = 1,
    WalletError = 2,
    TransactionError = 3,
    PaymentError = 4,
}
