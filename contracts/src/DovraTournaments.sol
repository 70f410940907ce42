// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";
import {Initializable} from "@openzeppelin/contracts/proxy/utils/Initializable.sol";
import {IERC20} from "@openzeppelin/contracts/token/ERC20/IERC20.sol";
import {SafeERC20} from "@openzeppelin/contracts/token/ERC20/utils/SafeERC20.sol";
import {PaymentTokens} from "./PaymentTokens.sol";
import {PriceProvider} from "./PriceProvider.sol";

/// @title Tournament entry payments and reward payouts.
/// @notice A player pays a tournament's entry once: in DVX the fixed participation price, in sDVX, USDC or
/// wrapped ether the tournament's USDC price converted by the price provider. The player approves this
/// contract for the token first. Rewards are paid out of this contract's own DVX and additional-token balance,
/// once per operation id.
contract DovraTournaments is Initializable, AccessControl {
    using SafeERC20 for IERC20;

    uint256 public constant participationPrice = 10 ether;
    uint256 public constant sDVXParticipationPrice = 10 ether;

    address public priceProvider;
    address public paymentsToken;
    address public sDVXToken;
    address public additionalPaymentsToken;
    address public paymentsReceiver;
    mapping(string => mapping(address => bool)) public participationPaid;
    mapping(string => bool) private _operationDone;

    event Paid(address indexed user, string tournamentIndex, uint256 price);
    event RewardsDistributed(address indexed user, string operationId, uint256 dvxAmount, uint256 additionalAmount);

    constructor() {
        _disableInitializers();
    }

    function initialize(address _priceProvider) external initializer {
        require(_priceProvider != address(0), "tournaments: no price provider");
        priceProvider = _priceProvider;
        paymentsReceiver = msg.sender;
        _grantRole(DEFAULT_ADMIN_ROLE, msg.sender);
    }

    function setPriceProvider(address _priceProvider) external onlyRole(DEFAULT_ADMIN_ROLE) {
        require(_priceProvider != address(0), "tournaments: no price provider");
        priceProvider = _priceProvider;
    }

    function setTokens(address _paymentsToken, address _sDVXToken, address _additionalPaymentsToken)
        external
        onlyRole(DEFAULT_ADMIN_ROLE)
    {
        paymentsToken = _paymentsToken;
        sDVXToken = _sDVXToken;
        additionalPaymentsToken = _additionalPaymentsToken;
    }

    /// @notice Pays the entry of `tournamentIndex`; `price` is the tournament's price in USDC units.
    function payForTournament(string calldata tournamentIndex, uint256 price, uint8 token) external {
        require(bytes(tournamentIndex).length > 0, "tournaments: no tournament");
        require(!participationPaid[tournamentIndex][msg.sender], "tournaments: already paid");
        address tokenAddress;
        uint256 amount;
        if (token == PaymentTokens.DVX) {
            (tokenAddress, amount) = (paymentsToken, participationPrice);
        } else if (token == PaymentTokens.SDVX) {
            (tokenAddress, amount) = (sDVXToken, PriceProvider(priceProvider).getPriceInToken(token, price));
        } else if (token == PaymentTokens.USDC || token == PaymentTokens.ETH) {
            tokenAddress = PriceProvider(priceProvider).tokenContracts(token);
            amount = PriceProvider(priceProvider).getPriceInToken(token, price);
        } else {
            revert("tournaments: unknown token");
        }
        require(tokenAddress != address(0), "tournaments: token not set");
        participationPaid[tournamentIndex][msg.sender] = true;
        IERC20(tokenAddress).safeTransferFrom(msg.sender, paymentsReceiver, amount);
        emit Paid(msg.sender, tournamentIndex, price);
    }

    function distributeRewards(
        address[] calldata users,
        uint256[] calldata dvxAmount,
        uint256[] calldata additionalAmount,
        string[] calldata operationIds
    ) external onlyRole(DEFAULT_ADMIN_ROLE) {
        uint256 count = users.length;
        require(
            dvxAmount.length == count && additionalAmount.length == count && operationIds.length == count,
            "tournaments: length mismatch"
        );
        for (uint256 i = 0; i < count; i++) {
            require(!_operationDone[operationIds[i]], "tournaments: operation done");
            _operationDone[operationIds[i]] = true;
            if (dvxAmount[i] > 0) {
                IERC20(paymentsToken).safeTransfer(users[i], dvxAmount[i]);
            }
            if (additionalAmount[i] > 0) {
                IERC20(additionalPaymentsToken).safeTransfer(users[i], additionalAmount[i]);
            }
            emit RewardsDistributed(users[i], operationIds[i], dvxAmount[i], additionalAmount[i]);
        }
    }
}
