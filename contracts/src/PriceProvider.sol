// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";
import {Initializable} from "@openzeppelin/contracts/proxy/utils/Initializable.sol";
import {IERC20} from "@openzeppelin/contracts/token/ERC20/IERC20.sol";
import {SafeERC20} from "@openzeppelin/contracts/token/ERC20/utils/SafeERC20.sol";
import {IReservePool} from "./IReservePool.sol";
import {PaymentTokens} from "./PaymentTokens.sol";

/// @title Prices of a USDC amount in the payment tokens.
/// @notice Converts a USDC amount (smallest units) into sDVX and wrapped ether through the reserves of the
/// sDVX/USDC and WETH/USDC pools, and lets payment consumers collect a payment in any of them.
contract PriceProvider is Initializable, AccessControl {
    using SafeERC20 for IERC20;

    struct Prices {
        uint256 usdcPrice;
        uint256 sdvxPrice;
        uint256 ethPrice;
    }

    bytes32 public constant PAYMENTS_CONSUMER = keccak256("PAYMENTS_CONSUMER");

    address public sdvxUsdcPool;
    address public wethUsdcPool;
    address public paymentsReceiver;
    mapping(uint8 => address) public tokenContracts;

    event Paid(uint8 token, uint256 usdcPrice, uint256 targetTokenPrice, address customer);

    constructor() {
        _disableInitializers();
    }

    function initialize(address _sdvxUsdcPool, address _wethUsdcPool, address _paymentsReceiver) external initializer {
        require(_sdvxUsdcPool != address(0) && _wethUsdcPool != address(0), "prices: no pool");
        require(_paymentsReceiver != address(0), "prices: no receiver");
        sdvxUsdcPool = _sdvxUsdcPool;
        wethUsdcPool = _wethUsdcPool;
        paymentsReceiver = _paymentsReceiver;
        _grantRole(DEFAULT_ADMIN_ROLE, msg.sender);
    }

    function setToken(uint8 token, address tokenAddress) external onlyRole(DEFAULT_ADMIN_ROLE) {
        require(token != PaymentTokens.NO_TOKEN && token <= PaymentTokens.ETH, "prices: unknown token");
        tokenContracts[token] = tokenAddress;
    }

    function setPaymentsReceiver(address _paymentsReceiver) external onlyRole(DEFAULT_ADMIN_ROLE) {
        require(_paymentsReceiver != address(0), "prices: no receiver");
        paymentsReceiver = _paymentsReceiver;
    }

    /// @notice The amount of `token` worth `usdcPrice` USDC; USDC itself is answered unchanged.
    function getPriceInToken(uint8 token, uint256 usdcPrice) public view returns (uint256) {
        if (token == PaymentTokens.USDC) {
            return usdcPrice;
        }
        if (token == PaymentTokens.SDVX) {
            return _quote(sdvxUsdcPool, tokenContracts[PaymentTokens.SDVX], usdcPrice);
        }
        if (token == PaymentTokens.ETH) {
            return _quote(wethUsdcPool, tokenContracts[PaymentTokens.ETH], usdcPrice);
        }
        revert("prices: token has no price");
    }

    function getPrices(uint256 usdcPrice) external view returns (Prices memory) {
        return Prices({
            usdcPrice: usdcPrice,
            sdvxPrice: getPriceInToken(PaymentTokens.SDVX, usdcPrice),
            ethPrice: getPriceInToken(PaymentTokens.ETH, usdcPrice)
        });
    }

    /// @notice Collects the price of `usdcPrice` USDC in `token` from `customer`, who approved this contract.
    function payInToken(uint8 token, uint256 usdcPrice, address customer) external onlyRole(PAYMENTS_CONSUMER) {
        address tokenAddress = tokenContracts[token];
        require(tokenAddress != address(0), "prices: unknown token");
        uint256 amount = getPriceInToken(token, usdcPrice);
        IERC20(tokenAddress).safeTransferFrom(customer, paymentsReceiver, amount);
        emit Paid(token, usdcPrice, amount, customer);
    }

    function _quote(address pool, address token, uint256 usdcPrice) private view returns (uint256) {
        address usdc = tokenContracts[PaymentTokens.USDC];
        require(token != address(0) && usdc != address(0), "prices: tokens not set");
        IReservePool pair = IReservePool(pool);
        (uint112 reserve0, uint112 reserve1,) = pair.getReserves();
        address token0 = pair.token0();
        address token1 = pair.token1();
        uint256 tokenReserve;
        uint256 usdcReserve;
        if (token0 == token && token1 == usdc) {
            (tokenReserve, usdcReserve) = (reserve0, reserve1);
        } else if (token1 == token && token0 == usdc) {
            (tokenReserve, usdcReserve) = (reserve1, reserve0);
        } else {
            revert("prices: pool does not pair the token with USDC");
        }
        return usdcPrice * tokenReserve / usdcReserve;
    }
}
